using System.Collections;
using Corvane;
using Corvane.Assets;
using Corvane.Rendering;
using Corvane.Services;

/// <summary>
/// Puts a picture from the player's machine on the boat or on the tail ornament, and opens the
/// player group's web page. A picture that cannot be read leaves the old one and logs an error.
/// </summary>
public sealed class FilePicker : Component
{
    private static readonly string[] ImageTypes = ["image/*"];

    /// <summary>The last picked path.</summary>
    public string FinalPath = "";
    /// <summary>The boat (it carries a renderer).</summary>
    public SceneObject? kapal;
    /// <summary>The tail ornament (it carries a renderer).</summary>
    public SceneObject? ekor;

    /// <summary>Asks for one picture; <paramref name="berapa"/> 0 puts it on the boat, 1 on the tail ornament, anything else nowhere.</summary>
    public void LoadFile(int berapa) => PlatformServices.FilePicker.PickFile(ImageTypes, path => Picked(path, berapa));

    /// <summary>Opens the player group's web page in the browser.</summary>
    public void bukasitus() => PlatformServices.AddressOpener.OpenAddress(PaddleBuildSettings.CommunityPageAddress);

    private void Picked(string? path, int berapa)
    {
        if (path == null) { Log.Info("canceled"); return; }
        FinalPath = path;
        Log.Info("Picked file: " + path);
        if (!IsAlive) return;
        if (berapa == 0) StartRoutine(LoadTexture(kapal));
        else if (berapa == 1) StartRoutine(LoadTexture(ekor));
    }

    private IEnumerator LoadTexture(SceneObject? target)
    {
        var request = new TextureRequest(FinalPath);
        while (!request.IsDone) yield return null;
        // A failed request has logged its reason; the old picture stays.
        if (!request.Succeeded || request.Result == null) yield break;
        var renderer = target == null ? null : target.GetComponent<Renderer>() ?? target.GetComponentInChildren<Renderer>();
        if (renderer?.Material is not { } material)
        {
            Log.Error($"FilePicker on '{Name}': '{target?.Name ?? "(none)"}' has no renderer to put the picture on.");
            yield break;
        }
        material.MainTexture = request.Result;
    }
}
