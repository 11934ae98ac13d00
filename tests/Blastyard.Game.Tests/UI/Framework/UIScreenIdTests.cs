/*
 * Pins down what makes two UIScreen.Id values equal: the name alone, with case counting and the
 * default template left out. The operators, Equals and GetHashCode must agree on this, since ids
 * are used to look up screens and serve as dictionary keys. The ready-made ScreenIds are checked
 * for their names and for having no default template.
 */
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.Tests.UI.Framework;

public class UIScreenIdTests
{
    /// <summary>
    /// The Settings pair differs in template and is still equal, while "game" and "Game" are not.
    /// The null rows make sure that the operators accept null on either side.
    /// </summary>
    public static TheoryData<UIScreen.Id?, UIScreen.Id?, bool> Pairs => new()
    {
        { new UIScreen.Id("Game"), ScreenIds.Game, true },
        { new UIScreen.Id("game"), ScreenIds.Game, false },
        { new UIScreen.Id("Settings", "Other"), ScreenIds.Settings, true },
        { new UIScreen.Id(""), new UIScreen.Id(""), true },
        { ScreenIds.Game, null, false },
        { null, ScreenIds.Game, false },
        { null, null, true },
        { ScreenIds.MainMenu, ScreenIds.FailMenu, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Operators_ComparedByNameOnly_BothOperatorsAgree(UIScreen.Id? x, UIScreen.Id? y, bool equal)
    {
        Assert.Equal(equal, x == y);
        Assert.Equal(!equal, x != y);
        // Equals is an instance call, so it is skipped when the left side is null.
        if (x is not null) Assert.Equal(equal, x.Equals(y));
    }

    [Fact]
    public void Equals_SameNameOtherDefaultTemplate_HashesAlikeAndFindsInDictionary()
    {
        var custom = new UIScreen.Id("Settings", "Other");
        Assert.Equal(ScreenIds.Settings.GetHashCode(), custom.GetHashCode());
        var byId = new Dictionary<UIScreen.Id, int> { [ScreenIds.Settings] = 7 };
        // The lookup works only if both the hash and Equals ignore the template. Adding the
        // template to just one of them would break it.
        Assert.Equal(7, byId[custom]);
    }

    [Fact]
    public void Equals_StringHoldingTheName_IsNotEqual()
    {
        Assert.False(ScreenIds.Game.Equals("Game"));
        // The cast picks the object overload of Equals, which must answer false for null and not
        // throw.
        Assert.False(ScreenIds.Game.Equals((object?)null));
    }

    [Fact]
    public void ScreenIds_TextAndTemplates_AreTheNamesWithoutDefaultTemplate()
    {
        Assert.Equal("LevelEndUnlock", ScreenIds.LevelEndUnlock.ToString());
        UIScreen.Id[] all = [ScreenIds.MainMenu, ScreenIds.FailMenu, ScreenIds.CompleteMenu, ScreenIds.Settings, ScreenIds.Shop,
            ScreenIds.Game, ScreenIds.LevelEndMultiplyCollectedMoney, ScreenIds.LevelEndUnlock];
        Assert.Equal(["MainMenu", "FailMenu", "CompleteMenu", "Settings", "Shop", "Game", "LevelEndMultiplyCollectedMoney", "LevelEndUnlock"],
            all.Select(i => i.ToString()));
        Assert.All(all, i => Assert.Null(i.defaultPrefabName));
    }

    [Fact]
    public void GetHashCode_IdWithoutName_IsAnError()
    {
        // The "null!" only quiets the compiler's null check. The lambda covers both building the
        // id and hashing it.
        Assert.Throws<InvalidOperationException>(() => new UIScreen.Id(null!).GetHashCode());
    }
}
