/*
 * Turns a style and pixel size into a face ready for measuring and drawing. Get picks the style's
 * slot and a size bucket, and returns the cached face or has Load rasterise one, Describe fill its
 * advance tables and RebuildAtlas repack the loaded faces into a new texture. A style that cannot
 * be loaded falls back to the normal one, and that one to the built-in font. Because a rebuild
 * frees the old texture and rectangles, a Font copied out of a Face is stale once a later Get
 * loads another.
 */
using Corvane.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Corvane.Backends.Raylib;

/// <summary>
/// The UI font in raylib: each face rasterised at a few pixel sizes, loaded on first use (main
/// thread, with the window's GL context). Every loaded face and size shares one bilinear-filtered
/// atlas texture that also holds a white patch used for shapes, so text of any face or size and
/// the UI's rectangles go into one batch. Glyph advances live in managed tables, so measuring never
/// calls into raylib. Without a usable TTF, raylib's built-in font serves every face, with a warning.
/// </summary>
internal sealed unsafe class RaylibUiFonts : IDisposable
{
    /// <summary>
    /// Must stay ascending: BucketOf takes the first entry that is large enough and caps at the
    /// last.
    /// </summary>
    private static readonly int[] Buckets = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128];
    private static readonly int[] Codepoints = UiFontGlyphs.All;
    private const int Padding = 2;

    internal sealed class Face
    {
        /// <summary>
        /// Set only by RebuildAtlas for loaded faces, and replaced whenever another face or size is
        /// loaded.
        /// </summary>
        public Font Font;
        public GlyphInfo* Glyphs;
        public int Count, Size;
        /// <summary>
        /// Advances for code points below 256; -1 marks a missing glyph, since 0 could be a real
        /// advance.
        /// </summary>
        public float[] Latin = new float[256];
        public Dictionary<int, float> Extra = [];
        public float Fallback;

        /// <summary>
        /// The unsigned cast turns a negative code point into a large number, so it misses the
        /// array and is looked up in Extra.
        /// </summary>
        public float Advance(int cp) => (uint)cp < 256u ? (Latin[cp] >= 0f ? Latin[cp] : Fallback) : Extra.TryGetValue(cp, out var a) ? a : Fallback;
    }

    private readonly string?[] _files = new string?[4];
    /// <summary>
    /// File bytes kept per style, so a second size of the same face does not read the disk again.
    /// </summary>
    private readonly byte[]?[] _data = new byte[]?[4];
    private readonly Face?[,] _faces = new Face?[4, Buckets.Length];
    private readonly List<Face> _loaded = [];
    private readonly bool[] _failed = new bool[4];
    private Face? _builtin;
    private bool _warned;
    private Raylib_cs.Texture2D _atlas;
    private Rectangle* _recs;

    public RaylibUiFonts(RaylibUiFontFiles files)
    {
        _files[0] = files.Regular; _files[1] = files.Bold; _files[2] = files.Italic; _files[3] = files.BoldItalic;
        UsesBuiltin = files.Regular == null;
        if (UsesBuiltin) Warn("no font file was found");
    }

    /// <summary>True when the built-in font is drawn instead of the TTF.</summary>
    public bool UsesBuiltin { get; private set; }

    public Face Get(FontStyle style, float pixelSize)
    {
        int f = (int)style & 3;
        int b = BucketOf(pixelSize);
        if (UsesBuiltin) return Builtin();
        var face = _faces[f, b];
        if (face != null) return face;
        // A failed style is not retried at other sizes, but sizes loaded before the failure are
        // still returned above.
        if (_files[f] == null || _failed[f]) return f == 0 ? Builtin() : Get(FontStyle.Normal, pixelSize);
        face = Load(f, Buckets[b]);
        if (face == null)
        {
            _failed[f] = true;
            if (f == 0) { UsesBuiltin = true; Warn($"'{_files[0]}' could not be loaded"); return Builtin(); }
            Log.Warning($"UI font face '{_files[f]}' could not be loaded; the regular face is used instead.");
            return Get(FontStyle.Normal, pixelSize);
        }
        _faces[f, b] = face;
        _loaded.Add(face);
        // The face must already be in _loaded here, because the rebuild is what gives it a usable
        // Font.
        RebuildAtlas();
        return face;
    }

    public bool HasGlyph(int cp)
    {
        // May load the regular face and rebuild the atlas, so even this query needs the GL
        // context.
        var face = Get(FontStyle.Normal, 24f);
        return (uint)cp < 256u ? face.Latin[cp] >= 0f : face.Extra.ContainsKey(cp);
    }

    private static int BucketOf(float px)
    {
        // Half a pixel of tolerance avoids jumping a size: 16.4 still uses 16, 17 uses 20, and 200
        // ends at 128.
        for (int i = 0; i < Buckets.Length; i++) if (Buckets[i] >= px - 0.5f) return i;
        return Buckets.Length - 1;
    }

    private void Warn(string why)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning($"The UI font could not be used ({why}); text is drawn with the built-in font.");
    }

    private Face Builtin()
    {
        // Kept out of _loaded, so neither the atlas nor Dispose touches glyphs that belong to
        // raylib.
        if (_builtin != null) return _builtin;
        var font = RL.GetFontDefault();
        _builtin = new Face { Font = font, Glyphs = font.Glyphs, Count = font.GlyphCount, Size = font.BaseSize };
        Describe(_builtin, font.Recs);
        return _builtin;
    }

    private Face? Load(int f, int size)
    {
        byte[]? data = _data[f];
        if (data == null)
        {
            try { data = _data[f] = File.ReadAllBytes(_files[f]!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return null; }
        }
        if (data.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* p = data)
        fixed (int* cps = Codepoints)
            glyphs = RL.LoadFontData(p, data.Length, size, cps, Codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        var face = new Face { Glyphs = glyphs, Count = Codepoints.Length, Size = size };
        Describe(face, null);
        return face;
    }

    private static void Describe(Face face, Rectangle* recs)
    {
        Array.Fill(face.Latin, -1f);
        for (int i = 0; i < face.Count; i++)
        {
            var g = face.Glyphs[i];
            // A zero advance is replaced by the glyph's width, from its atlas rectangle when there
            // is one, otherwise from its image.
            float adv = g.AdvanceX != 0 ? g.AdvanceX : recs != null ? recs[i].Width : g.Image.Width;
            if ((uint)g.Value < 256u) face.Latin[g.Value] = adv;
            else face.Extra[g.Value] = adv;
        }
        // Without a '?' glyph, missing characters take half the size, for example 12 at size 24.
        face.Fallback = face.Latin['?'] >= 0f ? face.Latin['?'] : face.Size * 0.5f;
    }

    /// <summary>Packs every loaded face and size, plus a white patch for shapes, into one texture.</summary>
    private void RebuildAtlas()
    {
        // Draws already batched refer to the old texture: send them before it goes.
        Rlgl.DrawRenderBatchActive();
        // Starts at 1 to leave room for the white patch after the faces' glyphs.
        int total = 1, maxSize = 0;
        foreach (var face in _loaded) { total += face.Count; maxSize = Math.Max(maxSize, face.Size); }
        var all = (GlyphInfo*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)total, (nuint)sizeof(GlyphInfo));
        const int white = 8;
        byte* whitePixels = stackalloc byte[white * white];
        new Span<byte>(whitePixels, white * white).Fill(255);
        try
        {
            int n = 0;
            // Copies only the glyph structs; their pixel data stays with the faces, so freeing
            // this array leaves the faces intact.
            foreach (var face in _loaded)
                for (int i = 0; i < face.Count; i++) all[n++] = face.Glyphs[i];
            all[n] = new GlyphInfo { Value = -1, Image = new Raylib_cs.Image { Data = whitePixels, Width = white, Height = white, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale } };
            Rectangle* recs = null;
            var image = RL.GenImageFontAtlas(all, &recs, total, maxSize, Padding, 1);
            var tex = RL.LoadTextureFromImage(image);
            RL.UnloadImage(image);
            RL.SetTextureFilter(tex, TextureFilter.Bilinear);
            // Must precede SetShapesTexture below, because releasing points shapes back at the
            // default texture.
            ReleaseAtlas();
            _atlas = tex; _recs = recs;
            int offset = 0;
            foreach (var face in _loaded)
            {
                // Rectangles come back in packing order, so each face's run starts where the
                // previous one ended.
                face.Font = new Font { BaseSize = face.Size, GlyphCount = face.Count, GlyphPadding = Padding, Texture = tex, Recs = recs + offset, Glyphs = face.Glyphs };
                offset += face.Count;
            }
            // After the loop, offset is the index of the white patch, the last entry.
            var w = recs[offset];
            // Insetting by 2 leaves the middle 4x4 of the 8x8 patch, so bilinear filtering does
            // not blend in its surroundings.
            RL.SetShapesTexture(tex, new Rectangle(w.X + 2, w.Y + 2, w.Width - 4, w.Height - 4));
        }
        finally { System.Runtime.InteropServices.NativeMemory.Free(all); }
    }

    private void ReleaseAtlas()
    {
        if (_atlas.Id != 0)
        {
            // Shapes must stop using the atlas before it is unloaded, or later rectangles would
            // sample a deleted texture.
            var def = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RL.SetShapesTexture(def, new Rectangle(0, 0, 1, 1));
            RL.UnloadTexture(_atlas);
        }
        if (_recs != null) RL.MemFree(_recs);
        _atlas = default; _recs = null;
    }

    public void Dispose()
    {
        // Once the window is closed its GL context is gone, so only the managed state is reset.
        if (RL.IsWindowReady())
        {
            ReleaseAtlas();
            foreach (var face in _loaded) RL.UnloadFontData(face.Glyphs, face.Count);
        }
        _loaded.Clear();
        Array.Clear(_faces);
        _builtin = null;
    }
}
