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
    /// <summary>The tail ornaments' holder: a picture goes on every ornament under it, shown or not.</summary>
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
        if (berapa == 0) StartRoutine(LoadTexture(kapal, false));
        else if (berapa == 1) StartRoutine(LoadTexture(ekor, true));
    }

    private IEnumerator LoadTexture(SceneObject? target, bool everyChild)
    {
        var request = new TextureRequest(FinalPath);
        while (!request.IsDone) yield return null;
        // A failed request has logged its reason; the old picture stays.
        if (!request.Succeeded || request.Result == null) yield break;
        int painted = 0;
        if (target != null && everyChild)
        {
            // Every ornament takes the picture, the hidden ones too: stepping to another must not lose it.
            foreach (var r in target.GetComponentsInChildren<Renderer>(includeInactive: true))
                if (r.Material is { } m) { m.MainTexture = request.Result; painted++; }
        }
        else if (target != null && (target.GetComponent<Renderer>() ?? target.GetComponentInChildren<Renderer>())?.Material is { } material)
        {
            material.MainTexture = request.Result;
            painted++;
        }
        if (painted == 0) Log.Error($"FilePicker on '{Name}': '{target?.Name ?? "(none)"}' has no renderer to put the picture on.");
    }
}
