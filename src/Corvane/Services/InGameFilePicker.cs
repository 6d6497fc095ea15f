using System.Numerics;
using Corvane.UI;

namespace Corvane.Services;

/// <summary>
/// The picker used where the desktop has no file dialog: a full-screen panel that browses folders
/// and lists the files with the wanted extensions, a page at a time. Choosing a file or cancelling
/// closes it and calls the completion once.
/// </summary>
public sealed class InGameFilePicker : Component
{
    /// <summary>Entries shown per page.</summary>
    public const int RowsPerPage = 10;

    private readonly List<string> _entries = [];
    private readonly Button[] _rows = new Button[RowsPerPage];
    private Label _folderLabel = null!, _pageLabel = null!;
    private List<string> _extensions = [];
    private Action<string?>? _completed;
    private int _page, _folderCount;

    /// <summary>The folder shown.</summary>
    public string Folder { get; private set; } = "";
    /// <summary>The folders (ending in the separator) and then the files of the folder, in the order listed.</summary>
    public IReadOnlyList<string> Entries => _entries;

    /// <summary>Opens the picker on the player's pictures folder (or home folder) for files with <paramref name="extensions"/> (any file when empty).</summary>
    public static InGameFilePicker Open(List<string> extensions, Action<string?> completed)
    {
        var canvas = UiFactory.Canvas("File picker", sortOrder: 900);
        canvas.SceneObject.Flags |= ObjectFlags.HideAndDontSave;
        var picker = canvas.SceneObject.AddComponent<InGameFilePicker>();
        picker._extensions = extensions;
        picker._completed = completed;
        picker.BuildPanel(canvas.Transform);
        string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        picker.ShowFolder(Directory.Exists(pictures) ? pictures : Directory.Exists(home) ? home : Directory.GetCurrentDirectory());
        return picker;
    }

    /// <summary>Lists <paramref name="folder"/>; an unreadable folder shows an empty list and logs a warning.</summary>
    public void ShowFolder(string folder)
    {
        Folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        _entries.Clear();
        _page = 0;
        try
        {
            var dirs = new List<string>();
            foreach (var d in Directory.EnumerateDirectories(Folder))
                if (!Path.GetFileName(d).StartsWith('.')) dirs.Add(d + Path.DirectorySeparatorChar);
            dirs.Sort(StringComparer.OrdinalIgnoreCase);
            var files = new List<string>();
            foreach (var f in Directory.EnumerateFiles(Folder))
                if (Matches(f)) files.Add(f);
            files.Sort(StringComparer.OrdinalIgnoreCase);
            _folderCount = dirs.Count;
            _entries.AddRange(dirs);
            _entries.AddRange(files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The folder '{Folder}' cannot be listed: {e.Message}");
        }
        Refresh();
    }

    /// <summary>Chooses entry <paramref name="index"/> of <see cref="Entries"/>: a folder opens, a file completes the pick.</summary>
    public void Choose(int index)
    {
        if ((uint)index >= (uint)_entries.Count) return;
        string entry = _entries[index];
        if (index < _folderCount) ShowFolder(entry);
        else Finish(entry);
    }

    /// <summary>Shows the parent folder.</summary>
    public void Up()
    {
        var parent = Directory.GetParent(Folder);
        if (parent != null) ShowFolder(parent.FullName);
    }

    /// <summary>Closes the picker without a choice.</summary>
    public void Cancel() => Finish(null);

    private bool Matches(string file)
    {
        if (_extensions.Count == 0) return true;
        string ext = Path.GetExtension(file).TrimStart('.');
        foreach (var e in _extensions) if (ext.Equals(e, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private void Finish(string? path)
    {
        var done = _completed;
        _completed = null;
        SceneObject.Destroy(SceneObject);
        done?.Invoke(path);
    }

    /// <inheritdoc />
    protected internal override void OnDestroyed()
    {
        // Closed by a scene change: the request still gets its one answer.
        var done = _completed;
        _completed = null;
        done?.Invoke(null);
    }

    private void Page(int delta)
    {
        int pages = Math.Max(1, (_entries.Count + RowsPerPage - 1) / RowsPerPage);
        _page = Math.Clamp(_page + delta, 0, pages - 1);
        Refresh();
    }

    private void Refresh()
    {
        _folderLabel.Text = Folder;
        int pages = Math.Max(1, (_entries.Count + RowsPerPage - 1) / RowsPerPage);
        _pageLabel.Text = _entries.Count == 0 ? "No pictures here" : $"{_page + 1} / {pages}";
        for (int i = 0; i < RowsPerPage; i++)
        {
            int index = _page * RowsPerPage + i;
            var row = _rows[i];
            bool used = index < _entries.Count;
            row.SceneObject.SetActive(used);
            if (!used) continue;
            string name = Path.GetFileName(_entries[index].TrimEnd(Path.DirectorySeparatorChar));
            row.GetComponentInChildren<Label>()!.Text = index < _folderCount ? "\u25B8 " + name + "/" : name;
        }
    }

    private void BuildPanel(Transform root)
    {
        var dim = UiFactory.Image(root, "Dim", new Color(0f, 0f, 0f, 0.6f));
        dim.Rect.FillParent();
        var panel = UiFactory.Panel(root, "Panel");
        panel.Rect.SizeDelta = new Vector2(760f, 600f);
        var title = UiFactory.Label(panel.Transform, "<b>Choose a picture</b>", 28f, "Title");
        Place(title.Rect, new Vector2(24f, -20f), new Vector2(500f, 40f));
        _folderLabel = UiFactory.Label(panel.Transform, "", 16f, "Folder");
        _folderLabel.Overflow = TextOverflow.Ellipsis; _folderLabel.WordWrap = false; _folderLabel.RichText = false;
        Place(_folderLabel.Rect, new Vector2(24f, -64f), new Vector2(712f, 26f));
        for (int i = 0; i < RowsPerPage; i++)
        {
            int slot = i;
            var row = UiFactory.Button(panel.Transform, "", "Entry " + i);
            Place(row.Rect, new Vector2(24f, -100f - i * 42f), new Vector2(712f, 38f));
            var caption = row.GetComponentInChildren<Label>()!;
            caption.Alignment = Alignment.Left; caption.RichText = false; caption.Overflow = TextOverflow.Ellipsis;
            caption.Rect.OffsetMin = new Vector2(12f, 0f);
            row.Clicked += () => Choose(_page * RowsPerPage + slot);
            _rows[i] = row;
        }
        var up = UiFactory.Button(panel.Transform, "Up", "Up");
        Place(up.Rect, new Vector2(24f, -536f), new Vector2(110f, 44f));
        up.Clicked += Up;
        var prev = UiFactory.Button(panel.Transform, "\u25C0", "Previous page");
        Place(prev.Rect, new Vector2(250f, -536f), new Vector2(60f, 44f));
        prev.Clicked += () => Page(-1);
        _pageLabel = UiFactory.Label(panel.Transform, "", 18f, "Page");
        _pageLabel.Alignment = Alignment.Center;
        Place(_pageLabel.Rect, new Vector2(316f, -536f), new Vector2(160f, 44f));
        var next = UiFactory.Button(panel.Transform, "\u25B6", "Next page");
        Place(next.Rect, new Vector2(482f, -536f), new Vector2(60f, 44f));
        next.Clicked += () => Page(1);
        var cancel = UiFactory.Button(panel.Transform, "Cancel", "Cancel");
        Place(cancel.Rect, new Vector2(606f, -536f), new Vector2(130f, 44f));
        cancel.Clicked += Cancel;
    }

    // Places a rectangle by its top-left corner, measured from the parent's top-left.
    private static void Place(RectTransform r, Vector2 topLeft, Vector2 size)
    {
        r.AnchorMin = r.AnchorMax = new Vector2(0f, 1f);
        r.Pivot = new Vector2(0f, 1f);
        r.AnchoredPosition = topLeft;
        r.SizeDelta = size;
    }
}
