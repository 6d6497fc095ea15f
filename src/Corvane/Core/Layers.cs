namespace Corvane;

/// <summary>
/// The 32 named layers. A scene object sits on one layer; cameras and queries select layers with a
/// 32-bit mask (bit n = layer n).
/// </summary>
public static class Layers
{
    private static readonly string[] Names = new string[32];

    /// <summary>Layer 0, where objects start.</summary>
    public const int Default = 0;
    /// <summary>Layer 5, the UI's.</summary>
    public const int UI = 5;
    /// <summary>Layers below this one that the engine names itself.</summary>
    private const int FirstFree = 3;

    static Layers()
    {
        Reset();
        RunState.Join(Reset);
    }

    /// <summary>
    /// Names a free layer for the game (layers 0 to 2 and 5 are the engine's). Names are forgotten
    /// when the run is torn down, with the rest of what the game registers. False, with an error in
    /// the log, when the layer is the engine's, out of range, or the name is taken by another layer.
    /// </summary>
    public static bool Define(int layer, string name)
    {
        if ((uint)layer >= 32u || layer < FirstFree || layer == UI || string.IsNullOrEmpty(name))
        {
            Log.Error($"Layer {layer} cannot be named '{name}': layers {FirstFree} to 31 except {UI} are free for the game.");
            return false;
        }
        int taken = Array.IndexOf(Names, name);
        if (taken >= 0 && taken != layer) { Log.Error($"Layer name '{name}' is already layer {taken}."); return false; }
        Names[layer] = name;
        return true;
    }

    private static void Reset()
    {
        Array.Fill(Names, "");
        Names[0] = "Default"; Names[1] = "TransparentFX"; Names[2] = "Ignore Raycast"; Names[UI] = "UI";
    }

    /// <summary>The index of the layer called <paramref name="name"/>, or −1 when none is.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(Names, name);
    }

    /// <summary>The name of layer <paramref name="layer"/>; empty for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32u ? Names[layer] : "";

    /// <summary>The mask with the bits of the named layers set; unknown names are skipped.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) mask |= 1 << l; }
        return mask;
    }

    /// <summary>Every layer's bit.</summary>
    public const int Everything = -1;
}

/// <summary>Tags the engine itself gives meaning to.</summary>
public static class Tags
{
    /// <summary>The tag of an object with no tag.</summary>
    public const string Untagged = "Untagged";
    /// <summary>The tag of the main camera.</summary>
    public const string MainCamera = "MainCamera";
}
