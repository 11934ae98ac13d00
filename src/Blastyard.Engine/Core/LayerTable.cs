namespace Blastyard.Engine.Core;

/// <summary>Named physics layers (0 to 31) and masks built from names.</summary>
public sealed class LayerTable
{
    /// <summary>Layers every engine has.</summary>
    public const int Default = 0, TransparentFx = 1, IgnoreRaycast = 2, Water = 4, UI = 5;

    private readonly string?[] _names = new string?[32];

    public LayerTable()
    {
        _names[Default] = "Default";
        _names[TransparentFx] = "TransparentFX";
        _names[IgnoreRaycast] = "Ignore Raycast";
        _names[Water] = "Water";
        _names[UI] = "UI";
    }

    /// <summary>Ray casts that give no mask see every layer but "Ignore Raycast".</summary>
    public static int DefaultRaycastLayers => ~(1 << IgnoreRaycast);

    public void Define(int index, string name)
    {
        if (index is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(index), $"Layer {index} for \"{name}\" is outside 0 to 31.");
        _names[index] = name;
    }

    /// <summary>The index of a named layer, or −1.</summary>
    public int NameToLayer(string name) => Array.IndexOf(_names, name);

    public string LayerToName(int index) => index is >= 0 and <= 31 ? _names[index] ?? "" : "";

    /// <summary>A mask with the bits of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }
}
