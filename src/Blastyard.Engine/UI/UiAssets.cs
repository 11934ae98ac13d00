using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>
/// The UI toolkit's built-in sprites, registered by name so scene files can use them: white shapes the image colour
/// tints ("RoundedRect", "Pill", "Panel", "Circle", "Check", "Cross", "Arrow", "Gear", "Retry", "Hand" and its turns "HandDown", "HandLeft", "HandRight", "White")
/// and pixel sprites ("Glow", "ShadeTop", "ShadeBottom"). A game adds its own icons beside them.
/// </summary>
public static class UiAssets
{
    /// <summary>The names <see cref="Register"/> adds.</summary>
    public static IReadOnlyList<string> Names => Build().Select(s => s.Name).ToList();

    /// <summary>Adds every built-in sprite to the engine's asset registry (safe to call more than once).</summary>
    public static void Register(GameEngine engine)
    {
        foreach (var s in Build())
            if (engine.Assets.Find<Sprite>(s.Name) == null) engine.Assets.Register(s.Name, s);
    }

    private static IEnumerable<Sprite> Build()
    {
        var white = Color.White;
        yield return new Sprite("White", SpriteShape.Rect, white);
        yield return new Sprite("RoundedRect", SpriteShape.RoundedRect, white, 0.3f);
        yield return new Sprite("Pill", SpriteShape.RoundedRect, white, 0.5f);
        yield return new Sprite("Panel", SpriteShape.RoundedRect, white, 0.08f);
        yield return new Sprite("Circle", SpriteShape.Circle, white);
        yield return new Sprite("Check", SpriteShape.Check, white);
        yield return new Sprite("Cross", SpriteShape.Cross, white);
        yield return new Sprite("Arrow", SpriteShape.Arrow, white);
        yield return new Sprite("Gear", SpriteShape.Gear, white);
        yield return new Sprite("Retry", SpriteShape.Retry, white);
        yield return new Sprite("Hand", SpriteShape.Hand, white);
        yield return new Sprite("HandDown", SpriteShape.HandDown, white);
        yield return new Sprite("HandLeft", SpriteShape.HandLeft, white);
        yield return new Sprite("HandRight", SpriteShape.HandRight, white);
        yield return SpriteFactory.RadialGlow("Glow");
        yield return SpriteFactory.VerticalGradient("ShadeTop", new Color(0, 0, 0, 0.55f), new Color(0, 0, 0, 0));
        yield return SpriteFactory.VerticalGradient("ShadeBottom", new Color(0, 0, 0, 0), new Color(0, 0, 0, 0.55f));
    }
}
