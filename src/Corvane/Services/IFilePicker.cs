namespace Corvane.Services;

/// <summary>Lets the player choose one file from the machine.</summary>
public interface IFilePicker
{
    /// <summary>
    /// Asks the player for one file of the given MIME types ("image/*"); <paramref name="completed"/>
    /// is called once, on the main thread, with the chosen path or with null when the player cancels.
    /// </summary>
    void PickFile(IReadOnlyList<string> mimeTypes, Action<string?> completed);
}
