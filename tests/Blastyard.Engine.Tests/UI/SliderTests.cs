/*
 * Checks how a Slider limits its value, and that a custom component on the same object can turn it
 * into an on/off switch. The second test sends real pointer input through UiFixture, so the press,
 * click and drag events must reach the Switch next to the Slider.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;

namespace Blastyard.Engine.Tests.UI;

public class SliderTests
{
    [Theory]
    [InlineData(0f, 1f, true, 0.6f, 1f)]
    [InlineData(0f, 1f, true, 0.4f, 0f)]
    [InlineData(0f, 1f, false, 3f, 1f)]
    [InlineData(2f, 10f, false, -5f, 2f)]
    [InlineData(2f, 10f, true, 6.4f, 6f)]
    public void Value_Set_IsClampedAndRounded(float min, float max, bool whole, float set, float expected)
    {
        using var f = new UiFixture();
        var s = new SceneObject("S").AddComponent<Slider>();
        // The limits and the rounding mode are set before Value, so the assignment meets the final
        // range. For example, -5 in 2 to 10 gives 2, and 6.4 with whole numbers gives 6.
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;

        s.Value = set;

        Assert.Equal(expected, s.Value);
    }

    /// <summary>A tap flips the switch; a drag sets it by direction; a press that becomes a drag does not also flip it.</summary>
    private sealed class Switch : Component, IPointerDownHandler, IPointerClickHandler, IBeginDragHandler, IEndDragHandler
    {
        /// <summary>
        /// True from the press until a drag begins; OnPointerClick flips the value only while it
        /// holds.
        /// </summary>
        private bool _isClick = true;
        private float _dragX;

        public void OnPointerDown(PointerEventData e) => _isClick = true;

        public void OnBeginDrag(PointerEventData e)
        {
            _isClick = false;
            _dragX = e.Position.X;
        }

        public void OnPointerClick(PointerEventData e)
        {
            if (!_isClick) return;
            var s = GetComponent<Slider>()!;
            s.Value = s.Value < 0.5f ? 1 : 0;
        }

        /// <summary>
        /// Only the direction counts, not the distance, and equal x values give 0. The test moves
        /// once and releases at the same x, so the rightward case gives 1 only if the begin event
        /// still reports a position left of the release.
        /// </summary>
        public void OnEndDrag(PointerEventData e) => GetComponent<Slider>()!.Value = _dragX < e.Position.X ? 1 : 0;
    }

    [Fact]
    public void SwitchOnSlider_TapsAndDrags_ReachHandlersOnTheSliderObject()
    {
        using var f = new UiFixture();
        var o = UiFixture.Box(f.Root.SceneObject, "Toggle_Music", 200, 200, 120, 60, image: false); // a slider is hit without an image
        var slider = o.AddComponent<Slider>();
        slider.WholeNumbers = true;
        o.AddComponent<Switch>();
        var at = new Vector2(260, 230);

        f.Tap(at);
        Assert.Equal(1f, slider.Value);

        // The drags go left from 1 and then right from 0, so both must change the value to pass.
        f.Press(at);
        f.MoveTo(at - new Vector2(30, 0));
        f.Release(at - new Vector2(30, 0));
        Assert.Equal(0f, slider.Value);

        f.Press(at);
        f.MoveTo(at + new Vector2(30, 0));
        f.Release(at + new Vector2(30, 0));
        Assert.Equal(1f, slider.Value);
    }
}
