/*
 * Runs the in-game file picker over a small folder tree on disk and checks what it lists and what
 * it answers. The constructor builds the tree and Dispose removes it; xUnit makes a new instance
 * for each test, so tests do not share files. Answers are collected in a list, which shows both
 * their values and how many arrived.
 */
using Corvane.Backends.Headless;
using Corvane.Services;
using Xunit;

namespace Corvane.Tests.Services;

public sealed class InGameFilePickerTests : IDisposable
{
    /// <summary>
    /// The GUID keeps trees of parallel runs apart.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "corvane-picker-" + Guid.NewGuid().ToString("N"));

    public InGameFilePickerTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Holiday"));
        Directory.CreateDirectory(Path.Combine(_root, ".cache"));
        // The upper-case extension must still match "png", while notes.txt and the dotted folder
        // must stay out of the listing.
        File.WriteAllText(Path.Combine(_root, "b.PNG"), "");
        File.WriteAllText(Path.Combine(_root, "a.jpg"), "");
        File.WriteAllText(Path.Combine(_root, "notes.txt"), "");
        File.WriteAllText(Path.Combine(_root, "Holiday", "beach.bmp"), "");
    }

    public void Dispose() => Directory.Delete(_root, true);

    [Fact]
    public void It_lists_visible_folders_then_matching_pictures_and_a_choice_completes_once()
    {
        using var host = new HeadlessHost();
        var answers = new List<string?>();
        var picker = InGameFilePicker.Open(DesktopFilePicker.ExtensionsFor(["image/*"]), answers.Add);
        picker.ShowFolder(_root);
        // Folder entries end in a slash, for which Path.GetFileName would return an empty string,
        // so it is trimmed first and added back.
        Assert.Equal(["Holiday/", "a.jpg", "b.PNG"], picker.Entries.Select(e => e.EndsWith('/') ? Path.GetFileName(e.TrimEnd('/')) + "/" : Path.GetFileName(e)));

        // Entry 0 is the folder, so this choice navigates and gives no answer.
        picker.Choose(0);
        Assert.Equal(Path.Combine(_root, "Holiday"), picker.Folder);
        Assert.Equal([Path.Combine(_root, "Holiday", "beach.bmp")], picker.Entries);
        picker.Choose(0);
        host.Step();
        Assert.Equal([Path.Combine(_root, "Holiday", "beach.bmp")], answers);
        Assert.False(picker.IsAlive);
    }

    [Fact]
    public void Cancelling_or_closing_with_the_scene_answers_none()
    {
        using var host = new HeadlessHost();
        var answers = new List<string?>();
        InGameFilePicker.Open(["png"], answers.Add).Cancel();
        host.Step();
        var second = InGameFilePicker.Open(["png"], answers.Add);
        // Destroying the object without Cancel must also answer null, or the caller would wait
        // forever.
        SceneObject.Destroy(second.SceneObject);
        host.Step();
        Assert.Equal([null, null], answers);
    }

    [Fact]
    public void Only_the_decodable_image_types_are_asked_for()
    {
        Assert.Equal(["png", "jpg", "jpeg", "bmp", "tga"], DesktopFilePicker.ExtensionsFor(["image/*"]));
        Assert.Equal(["jpg", "jpeg"], DesktopFilePicker.ExtensionsFor(["image/jpeg"]));
        Assert.Empty(DesktopFilePicker.ExtensionsFor(["text/plain"]));
    }
}
