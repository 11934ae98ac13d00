using System.Globalization;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay.Bombs;

namespace Blastyard.Game.Gameplay.Hud;

/// <summary>
/// A bomb-type button: shows how many bombs of its type are left ("x3", the x a little smaller), is tinted while
/// its type is selected, and selects its type when clicked (its button's click calls <see cref="ChangeBombType"/>).
/// </summary>
public sealed class UpdateBombTextUI : Component, IContentChecked
{
    [Serialized] private int _bombType;
    private BombManager? _bombManager;
    [Serialized] private TextLabel? _bombsLeftText;
    [Serialized] private Image? _buttonImage;
    [Serialized] private Color _selectedColour = new(1f, 0.84f, 0.29f, 1f);

    /// <summary>The bomb type this button stands for.</summary>
    public int BombType => _bombType;

    /// <summary>The bomb types every level knows: 0 standard, 1 cluster, 2 laser.</summary>
    public const int BombTypeCount = 3;

    void IContentChecked.CheckContent()
    {
        if (_bombType < 0 || _bombType >= BombTypeCount)
            throw new ArgumentException($"_bombType {_bombType} is outside 0 to {BombTypeCount - 1} (0 standard, 1 cluster, 2 laser).", nameof(_bombType));
        if (_bombsLeftText == null) throw new ArgumentException("_bombsLeftText is not set: the button has no label for its count.", nameof(_bombsLeftText));
        if (_buttonImage == null) throw new ArgumentException("_buttonImage is not set: the button has no image to tint.", nameof(_buttonImage));
    }

    protected override void Awake()
    {
        _bombManager = BombManager.Instance;
        BombManager.UpdateBombText.Add(UpdateBombText);
    }

    protected override void OnDestroy() => BombManager.UpdateBombText.Remove(UpdateBombText);

    private BombManager? Manager
    {
        get
        {
            if (!_bombManager.Alive()) _bombManager = BombManager.Instance;
            return _bombManager;
        }
    }

    public void UpdateBombText()
    {
        var manager = Manager;
        if (manager == null || _bombsLeftText == null) return;
        _bombsLeftText.Text = string.Format(CultureInfo.InvariantCulture, "<size=75%>x</size>{0}", manager.StockOf(_bombType));
        SetButtonColour();
    }

    public void SetButtonColour()
    {
        if (_buttonImage == null) return;
        _buttonImage.Color = Manager?.CurrentBombType == _bombType ? _selectedColour : Color.White;
    }

    public void ChangeBombType() => Manager?.UpdateBombType(_bombType);
}
