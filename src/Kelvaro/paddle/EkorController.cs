using Corvane;
using Corvane.UI;

/// <summary>Steps through the boat's tail ornaments, showing one at a time with its name; both directions wrap around.</summary>
public sealed class EkorController : Component
{
    /// <summary>The tail ornaments; exactly one is shown.</summary>
    public SceneObject?[] objectsToEnable = [];
    /// <summary>Index of the ornament shown.</summary>
    public int currentIndex = 0;
    /// <summary>The ornaments' display names, by the same index.</summary>
    public string[] namaekor = [];
    /// <summary>Shows the current ornament's name.</summary>
    public Label? textekor;

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        for (int i = 0; i < objectsToEnable.Length; i++)
            if (i != currentIndex) objectsToEnable[i]?.SetActive(false);
        if (namaekor.Length < objectsToEnable.Length)
            Log.Error($"EkorController on '{Name}' has {namaekor.Length} names for {objectsToEnable.Length} ornaments.");
    }

    /// <summary>Shows the next ornament (the first after the last).</summary>
    public void NextObject() => Step(1);

    /// <summary>Shows the previous ornament (the last before the first).</summary>
    public void PreviousObject() => Step(-1);

    private void Step(int delta)
    {
        int count = objectsToEnable.Length;
        if (count == 0) return;
        if ((uint)currentIndex < (uint)count) objectsToEnable[currentIndex]?.SetActive(false);
        currentIndex = ((currentIndex + delta) % count + count) % count;
        objectsToEnable[currentIndex]?.SetActive(true);
        if (textekor != null && currentIndex < namaekor.Length) textekor.Text = namaekor[currentIndex];
    }
}
