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

    static Layers()
    {
        Names[0] = "Default"; Names[1] = "TransparentFX"; Names[2] = "Ignore Raycast";
        Names[4] = "Water"; Names[5] = "UI";
        Names[8] = "Player1"; Names[9] = "Player2"; Names[10] = "Player3"; Names[11] = "Player4";
        Names[12] = "3DSkybox"; Names[13] = "Terrain"; Names[14] = "Boats"; Names[15] = "Effects";
        Names[16] = "Details";   // small objects that reduced views (reflections) leave out
        for (int i = 0; i < 32; i++) Names[i] ??= "";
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
