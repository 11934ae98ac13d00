/*
 * Exercises UIScreen.Data, the bag of named values handed to a screen when it is pushed. The tests
 * read from the same small bag, made anew by Bag, through the typed and untyped getters. They keep
 * three cases apart: a missing key, a key that holds null, and a value of another type.
 */
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.Tests.UI.Framework;

public class UIScreenDataTests
{
    /// <summary>
    /// Holds a string, an int and a null. The null entry is what separates "present but null" from
    /// "missing" in the tests below.
    /// </summary>
    private static UIScreen.Data Bag()
    {
        var d = new UIScreen.Data(4);
        d.Add("text", "5");
        d.Add("count", 3);
        d.Add("nothing", null);
        return d;
    }

    [Fact]
    public void Get_MissingKey_RaisesNoObjectFoundMessage()
    {
        var d = Bag();
        var untyped = Assert.ThrowsAny<Exception>(() => d.Get("missing"));
        Assert.Equal("[TarrowUI.Screen.Data] No object found for key 'missing'", untyped.Message);
        var typed = Assert.ThrowsAny<Exception>(() => d.Get<int>("missing"));
        Assert.Equal(untyped.Message, typed.Message);
    }

    /// <summary>
    /// Nothing is converted: the string "5" is not read as an int, nor 3 as a string. A stored null
    /// fails for int, which cannot hold it, but passes for string.
    /// </summary>
    [Theory]
    [InlineData("text", "Int32")]
    [InlineData("count", "String")]
    [InlineData("nothing", "Int32")]
    public void TypedGetters_ValueOfAnotherType_RaiseCastMessageNamingTheType(string key, string typeName)
    {
        var d = Bag();
        var expected = $"[TarrowUI.Screen.Data] Could not cast data object '{key}' to type '{typeName}'";
        // A type argument cannot be taken from a string, so the type name selects one of two
        // written-out calls.
        Exception get = typeName == "Int32" ? Assert.ThrowsAny<Exception>(() => d.Get<int>(key)) : Assert.ThrowsAny<Exception>(() => d.Get<string>(key));
        Assert.Equal(expected, get.Message);
        // TryGet throws on a wrong type just as Get does. It returns false for a missing key, so
        // it is no test of the type.
        Exception tryGet = typeName == "Int32"
            ? Assert.ThrowsAny<Exception>(() => d.TryGet<int>(key, out _))
            : Assert.ThrowsAny<Exception>(() => d.TryGet<string>(key, out _));
        Assert.Equal(expected, tryGet.Message);
    }

    [Fact]
    public void Getters_PresentAndMissingValues_GiveValueOrDefault()
    {
        var d = Bag();
        Assert.Equal(3, d.Get<int>("count"));
        Assert.Equal("5", d.Get("text"));
        Assert.Null(d.Get<string>("nothing"));
        Assert.True(d.TryGet<int>("count", out var n) && n == 3);
        Assert.False(d.TryGet<int>("missing", out var zero));
        Assert.Equal(0, zero);
        Assert.False(d.TryGet("missing", out var none));
        Assert.Null(none);
        // True with a null result: the key is there, and only its value is null.
        Assert.True(d.TryGet("nothing", out var empty));
        Assert.Null(empty);
    }

    [Fact]
    public void Add_KeyAlreadyThere_FailsAndKeepsTheFirstValue()
    {
        var d = Bag();
        Assert.ThrowsAny<ArgumentException>(() => d.Add("count", 9));
        Assert.Equal(3, d.Get<int>("count"));
    }
}
