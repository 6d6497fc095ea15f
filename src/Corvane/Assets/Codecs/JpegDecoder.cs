/*
 * Parses a JPEG held in memory and returns its pixels. Decode makes one decoder per file, and Run
 * walks the segments with the cursor _pos, storing tables and the frame layout as they arrive. A
 * scan header hands over to an entropy loop that moves the same cursor and writes into coefficient
 * arrays kept for the whole file, because progressive scans build on one another. Only after the
 * end marker does Output dequantise, run the inverse DCT and convert the colours. The frame header
 * must come before any scan, and damage that is detected ends decoding with an
 * ImageDecodeException.
 */
using static Corvane.Assets.Codecs.ImageLimits;

namespace Corvane.Assets.Codecs;

/// <summary>
/// JPEG reader: baseline and progressive Huffman coding, grey or three components (YCbCr, or RGB when the
/// file says so), any sampling factors, restart markers. Chroma is upsampled by nearest sample.
/// </summary>
internal sealed class JpegDecoder
{
    // Natural-order index of each zig-zag position; the extra entries catch corrupt runs past the end.
    private static readonly byte[] ZigZag =
    [
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    ];

    // Bytes of zeros the bit reader may invent past a marker or the file's end before the scan counts as truncated.
    private const int MaxPaddingBytes = 8;

    /// <summary>
    /// State of one colour component. The frame header fixes its layout, each scan that names it
    /// sets its table ids again, and Coefs gathers the results of the scans until Output turns them
    /// into Plane.
    /// </summary>
    private sealed class Component
    {
        /// <summary>
        /// H and V are also the blocks per MCU in a multi-component scan: H = 2 and V = 2 give four
        /// blocks of this component in each MCU.
        /// </summary>
        public int Id, H, V, QuantId;
        public int DcTable, AcTable;
        /// <summary>
        /// Rounded up to whole MCUs, so the grid can be wider and taller than the visible image;
        /// BlocksPerLine is the row step for block offsets.
        /// </summary>
        public int BlocksPerLine, BlocksPerColumn;
        /// <summary>
        /// 64 values per block in natural order, blocks row by row, not yet multiplied by the
        /// quantisation table.
        /// </summary>
        public short[] Coefs = [];
        /// <summary>
        /// DC value of the block decoded before this one. The stream stores only differences, so it
        /// must go back to 0 at each scan start and restart marker.
        /// </summary>
        public int DcPred;
        public byte[] Plane = [];
    }

    /// <summary>
    /// Canonical Huffman table. Codes of up to FastBits bits resolve with one lookup, longer ones
    /// by comparing with the largest code of each length.
    /// </summary>
    private sealed class Huffman
    {
        public const int FastBits = 9;
        public readonly ushort[] Fast = new ushort[1 << FastBits]; // (length << 8 | symbol), 0 = not in the fast table
        /// <summary>
        /// Largest code of each length, or -1 when the length has no codes, which no code can be
        /// less than or equal to.
        /// </summary>
        public readonly int[] MaxCode = new int[18];
        /// <summary>
        /// Added to a code of the given length, this yields the index of its symbol.
        /// </summary>
        public readonly int[] Delta = new int[17];
        public readonly byte[] Symbols;

        /// <summary>
        /// Expects 16 counts and exactly as many symbols as they add up to; ReadHuffman checks this
        /// before it slices the segment.
        /// </summary>
        public Huffman(ReadOnlySpan<byte> counts, ReadOnlySpan<byte> symbols)
        {
            Symbols = symbols.ToArray();
            int code = 0, k = 0;
            for (int len = 1; len <= 16; len++)
            {
                // Codes of one length are consecutive, so a single offset serves them all. If the
                // first 3-bit code is 4 and its symbol has index 2, Delta is -2 and code 5 maps to
                // index 3.
                Delta[len] = k - code;
                for (int i = 0; i < counts[len - 1]; i++, k++, code++)
                {
                    // A length of len bits has room for 1 << len codes. Without this test an
                    // oversubscribed table would write past the end of Fast.
                    if (code >= 1 << len) throw new ImageDecodeException("corrupt JPEG: a Huffman table has too many codes");
                    if (len <= FastBits)
                    {
                        // A short code owns every 9-bit pattern that begins with it. The 2-bit
                        // code 01 gives first = 128 and n = 128, so entries 128 to 255 hold it.
                        int first = code << (FastBits - len), n = 1 << (FastBits - len);
                        for (int j = 0; j < n; j++) Fast[first + j] = (ushort)(len << 8 | Symbols[k]);
                    }
                }
                MaxCode[len] = counts[len - 1] == 0 ? -1 : code - 1;
                // The next length continues from the following code with a zero bit appended,
                // which keeps shorter codes from being prefixes of longer ones.
                code <<= 1;
            }
            MaxCode[17] = int.MaxValue;
        }
    }

    private readonly byte[] _data;
    private int _pos;
    /// <summary>
    /// Indexed by table id; an entry stays null until the file defines it, and a later definition
    /// replaces an earlier one.
    /// </summary>
    private readonly int[]?[] _quant = new int[4][];
    private readonly Huffman?[] _dc = new Huffman[4], _ac = new Huffman[4];
    private Component[] _components = [];
    /// <summary>
    /// _hMax and _vMax are the largest sampling factors in the frame, so an MCU covers 8 * _hMax by
    /// 8 * _vMax pixels. A _restartInterval of 0 means no restart markers are expected.
    /// </summary>
    private int _width, _height, _hMax, _vMax, _mcusX, _mcusY, _restartInterval;
    private bool _frame, _progressive, _anyScan;
    /// <summary>
    /// -1 means no Adobe segment was seen; 0 makes Output treat three components as RGB.
    /// </summary>
    private int _adobeTransform = -1;
    /// <summary>
    /// Blocks still to come whose band has no new coefficients, in a progressive AC scan.
    /// </summary>
    private int _eobRun;

    // Entropy bit reader.
    private ulong _bits;
    /// <summary>
    /// _bitCount is how many low bits of _bits are unread; the bits above them are stale, so
    /// readers must mask. _padding counts invented zero bytes since the last reset.
    /// </summary>
    private int _bitCount, _padding;
    private bool _atMarker;

    private JpegDecoder(byte[] data) => _data = data;

    /// <summary>True when <paramref name="data"/> starts with a JPEG start-of-image marker.</summary>
    public static bool Matches(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    /// <summary>Decodes a whole JPEG file into RGBA8, rows top to bottom.</summary>
    public static byte[] Decode(byte[] data, out int width, out int height)
    {
        var d = new JpegDecoder(data);
        var rgba = d.Run();
        width = d._width; height = d._height;
        return rgba;
    }

    /// <summary>
    /// Handles segments in file order until the end marker. Tables may be redefined between scans,
    /// so each scan must be decoded when it is met.
    /// </summary>
    private byte[] Run()
    {
        // Steps over the two-byte start-of-image marker that Matches looks for.
        _pos = 2;
        while (true)
        {
            while (_pos < _data.Length && _data[_pos] != 0xFF) _pos++; // stray bytes between segments
            while (_pos < _data.Length && _data[_pos] == 0xFF) _pos++; // fill bytes
            if (_pos >= _data.Length) throw new ImageDecodeException("truncated JPEG: the file ends before its end-of-image marker");
            int marker = _data[_pos++];
            if (marker == 0xD9) break;
            // These carry no length field, so reading one would misplace the cursor. They turn up
            // here when a scan stops before the end of its entropy data.
            if (marker is 0x00 or 0x01 or 0xD8 or (>= 0xD0 and <= 0xD7)) continue; // stuffed bytes, stray markers
            if (_pos + 2 > _data.Length) throw new ImageDecodeException("truncated JPEG: a segment header is cut off");
            int length = U16BE(_data, _pos);
            // The length counts its own two bytes, so anything below 2 is invalid.
            if (length < 2 || _pos + length > _data.Length) throw new ImageDecodeException($"truncated JPEG: segment 0x{marker:X2} runs past the end of the file");
            var seg = new ReadOnlySpan<byte>(_data, _pos + 2, length - 2);
            // Moved before the dispatch because ReadFrame measures the remaining data from _pos
            // and ReadScan starts reading entropy bits there.
            _pos += length;
            switch (marker)
            {
                case 0xC0 or 0xC1 or 0xC2: ReadFrame(seg, marker == 0xC2); break;
                case 0xC3 or 0xC7 or 0xCB or 0xCF: throw new ImageDecodeException("lossless JPEG is not supported");
                case 0xC5 or 0xC6 or 0xCD or 0xCE: throw new ImageDecodeException("hierarchical JPEG is not supported");
                case 0xC9 or 0xCA: throw new ImageDecodeException("arithmetic-coded JPEG is not supported");
                case 0xC4: ReadHuffman(seg); break;
                case 0xDB: ReadQuant(seg); break;
                case 0xDD:
                    if (seg.Length < 2) throw new ImageDecodeException("corrupt JPEG: bad restart interval segment");
                    _restartInterval = U16BE(seg, 0);
                    break;
                case 0xDA: ReadScan(seg); break;
                case 0xEE:
                    if (seg.Length >= 12 && seg.StartsWith("Adobe"u8)) _adobeTransform = seg[11];
                    break;
            }
        }
        if (!_anyScan) throw new ImageDecodeException("corrupt JPEG: no image data before the end marker");
        return Output();
    }

    /// <summary>
    /// Validates the whole header before it allocates coefficients, and sets _frame last, so scans
    /// see only a complete layout.
    /// </summary>
    private void ReadFrame(ReadOnlySpan<byte> seg, bool progressive)
    {
        if (_frame) throw new ImageDecodeException("corrupt JPEG: more than one frame");
        if (seg.Length < 6) throw new ImageDecodeException("corrupt JPEG: short frame header");
        if (seg[0] != 8) throw new ImageDecodeException($"{seg[0]}-bit JPEG is not supported (8-bit only)");
        _height = U16BE(seg, 1); _width = U16BE(seg, 3);
        int n = seg[5];
        if (_height == 0) throw new ImageDecodeException("JPEG without a height in its frame header is not supported");
        Check(_width, _height, "JPEG");
        if (n == 4) throw new ImageDecodeException("CMYK JPEG is not supported");
        if (n is not (1 or 3)) throw new ImageDecodeException($"JPEG with {n} colour components is not supported");
        if (seg.Length < 6 + n * 3) throw new ImageDecodeException("corrupt JPEG: short frame header");
        _components = new Component[n];
        for (int i = 0; i < n; i++)
        {
            var c = new Component { Id = seg[6 + i * 3], H = seg[7 + i * 3] >> 4, V = seg[7 + i * 3] & 15, QuantId = seg[8 + i * 3] };
            if (c.H is < 1 or > 4 || c.V is < 1 or > 4 || c.QuantId > 3) throw new ImageDecodeException("corrupt JPEG: bad component sampling or table");
            // With one component, a file claiming 2x2 sampling would otherwise get a grid and
            // block count meant for interleaved data.
            if (n == 1) c.H = c.V = 1; // a lone component's factors do not matter
            _components[i] = c;
        }
        _hMax = 1; _vMax = 1;
        foreach (var c in _components) { _hMax = Math.Max(_hMax, c.H); _vMax = Math.Max(_vMax, c.V); }
        // Rounds up to whole MCUs: 100 pixels with _hMax = 2 need (100 + 15) / 16 = 7 MCUs.
        _mcusX = (_width + 8 * _hMax - 1) / (8 * _hMax);
        _mcusY = (_height + 8 * _vMax - 1) / (8 * _vMax);
        // Every block costs at least one bit of entropy data, so a small file cannot hold a huge frame.
        long blocks = 0;
        // Counts only blocks that cover the image, without MCU padding. A component with H = 1
        // under _hMax = 2 has 50 samples for 100 pixels, hence 7 blocks across.
        foreach (var c in _components)
            blocks += (long)(((_width * c.H + _hMax - 1) / _hMax + 7) / 8) * (((_height * c.V + _vMax - 1) / _vMax + 7) / 8);
        if (blocks > 8L * (_data.Length - _pos))
            throw new ImageDecodeException($"truncated JPEG: too little data for a {_width}x{_height} image");
        foreach (var c in _components)
        {
            c.BlocksPerLine = _mcusX * c.H;
            c.BlocksPerColumn = _mcusY * c.V;
            // Sized for the padded grid, since multi-component scans also carry the blocks beyond
            // the image edge. New arrays start at zero, so decoding stores just the non-zero
            // coefficients.
            c.Coefs = new short[c.BlocksPerLine * c.BlocksPerColumn * 64];
        }
        _progressive = progressive;
        _frame = true;
    }

    /// <summary>
    /// One segment may hold several tables, each made of an id byte, 16 counts and the symbols. The
    /// loop slices one off at a time until the segment is empty.
    /// </summary>
    private void ReadHuffman(ReadOnlySpan<byte> seg)
    {
        while (seg.Length > 0)
        {
            if (seg.Length < 17) throw new ImageDecodeException("corrupt JPEG: short Huffman table");
            int cls = seg[0] >> 4, id = seg[0] & 15;
            if (cls > 1 || id > 3) throw new ImageDecodeException("corrupt JPEG: bad Huffman table id");
            var counts = seg.Slice(1, 16);
            int total = 0;
            foreach (byte b in counts) total += b;
            // 256 is the number of different byte symbols; the length test keeps the slice below
            // inside the segment.
            if (total > 256 || seg.Length < 17 + total) throw new ImageDecodeException("corrupt JPEG: short Huffman table");
            var table = new Huffman(counts, seg.Slice(17, total));
            if (cls == 0) _dc[id] = table; else _ac[id] = table;
            seg = seg[(17 + total)..];
        }
    }

    private void ReadQuant(ReadOnlySpan<byte> seg)
    {
        while (seg.Length > 0)
        {
            int precision = seg[0] >> 4, id = seg[0] & 15;
            int size = precision == 0 ? 64 : 128;
            if (id > 3 || precision > 1 || seg.Length < 1 + size) throw new ImageDecodeException("corrupt JPEG: bad quantisation table");
            var q = new int[64];
            // The file lists values in zig-zag order. Storing them in natural order lets Idct use
            // the same index for a coefficient and its divisor.
            for (int k = 0; k < 64; k++) q[ZigZag[k]] = precision == 0 ? seg[1 + k] : U16BE(seg, 1 + 2 * k);
            _quant[id] = q;
            seg = seg[(1 + size)..];
        }
    }

    /// <summary>
    /// Checks everything the block decoders take for granted, then decodes the entropy data that
    /// follows the header.
    /// </summary>
    private void ReadScan(ReadOnlySpan<byte> seg)
    {
        if (!_frame) throw new ImageDecodeException("corrupt JPEG: scan before the frame header");
        if (seg.Length < 1) throw new ImageDecodeException("corrupt JPEG: short scan header");
        int n = seg[0];
        if (n < 1 || n > _components.Length || seg.Length < 4 + 2 * n) throw new ImageDecodeException("corrupt JPEG: bad scan header");
        var comps = new Component[n];
        for (int i = 0; i < n; i++)
        {
            int id = seg[1 + 2 * i];
            var c = Array.Find(_components, x => x.Id == id) ?? throw new ImageDecodeException($"corrupt JPEG: scan names unknown component {id}");
            c.DcTable = seg[2 + 2 * i] >> 4; c.AcTable = seg[2 + 2 * i] & 15;
            if (c.DcTable > 3 || c.AcTable > 3) throw new ImageDecodeException("corrupt JPEG: bad table id in scan");
            comps[i] = c;
        }
        // ss and se bound the zig-zag positions in this scan. ah is 0 for a first pass and
        // non-zero for refinement, and al is the bit position the values are scaled to.
        int ss = seg[1 + 2 * n], se = seg[2 + 2 * n], ah = seg[3 + 2 * n] >> 4, al = seg[3 + 2 * n] & 15;
        if (_progressive)
        {
            // DC must be alone in its scan, and an AC scan covers a single component; DecodeBlock
            // picks its path from ss on that basis.
            if (ss > se || se > 63 || (ss == 0 && se != 0) || (ss > 0 && n != 1) || al > 13 || ah > 13)
                throw new ImageDecodeException("corrupt JPEG: bad progressive scan parameters");
        }
        else { ss = 0; se = 63; ah = al = 0; }
        // The null-forgiving table lookups in the block decoders rest on these tests. A DC
        // refinement scan reads raw bits only, so it needs no table.
        foreach (var c in comps)
        {
            if (ss == 0 && ah == 0 && _dc[c.DcTable] == null) throw new ImageDecodeException("corrupt JPEG: scan uses an undefined DC Huffman table");
            if (se > 0 && _ac[c.AcTable] == null) throw new ImageDecodeException("corrupt JPEG: scan uses an undefined AC Huffman table");
        }
        DecodeScan(comps, ss, se, ah, al);
        _anyScan = true;
    }

    private void DecodeScan(Component[] comps, int ss, int se, int ah, int al)
    {
        ResetEntropy(comps);
        int restartsLeft = _restartInterval;
        // A scan of one component is not interleaved: it holds just the blocks that cover the
        // image, one per restart unit. The offset still uses BlocksPerLine, because the storage is
        // padded.
        if (comps.Length == 1)
        {
            var c = comps[0];
            int bw = ((_width * c.H + _hMax - 1) / _hMax + 7) / 8;
            int bh = ((_height * c.V + _vMax - 1) / _vMax + 7) / 8;
            for (int by = 0; by < bh; by++)
                for (int bx = 0; bx < bw; bx++)
                {
                    // Tested before a block, so no marker is demanded after the last one. With an
                    // interval of 2, a restart comes before blocks 2, 4, 6 and so on; the counter
                    // resumes at interval - 1 because this block uses one.
                    if (_restartInterval > 0 && restartsLeft-- == 0) { Restart(comps); restartsLeft = _restartInterval - 1; }
                    DecodeBlock(c, (by * c.BlocksPerLine + bx) * 64, ss, se, ah, al);
                }
        }
        else
        {
            // Interleaved order: for each MCU, each component gives its V rows of H blocks,
            // padding blocks included.
            for (int my = 0; my < _mcusY; my++)
                for (int mx = 0; mx < _mcusX; mx++)
                {
                    if (_restartInterval > 0 && restartsLeft-- == 0) { Restart(comps); restartsLeft = _restartInterval - 1; }
                    foreach (var c in comps)
                        for (int v = 0; v < c.V; v++)
                            for (int h = 0; h < c.H; h++)
                                DecodeBlock(c, ((my * c.V + v) * c.BlocksPerLine + mx * c.H + h) * 64, ss, se, ah, al);
                }
        }
        _bitCount = 0; // the rest of the last byte is padding
    }

    /// <summary>
    /// Scans and restart intervals are coded independently, so predictions, the end-of-band run and
    /// leftover bits must not carry over.
    /// </summary>
    private void ResetEntropy(Component[] comps)
    {
        foreach (var c in comps) c.DcPred = 0;
        _eobRun = 0; _bits = 0; _bitCount = 0; _padding = 0; _atMarker = false;
    }

    private void Restart(Component[] comps)
    {
        // Skip to the RSTn marker that must follow; anything else means the data is damaged.
        while (_pos + 1 < _data.Length && !(_data[_pos] == 0xFF && _data[_pos + 1] is >= 0xD0 and <= 0xD7))
        {
            // Stuffed 0xFF00 pairs and 0xFF fill bytes may be skipped, but another marker means
            // this interval has no restart marker.
            if (_data[_pos] == 0xFF && _data[_pos + 1] is not (0x00 or 0xFF)) throw new ImageDecodeException("corrupt JPEG: a restart marker is missing");
            _pos++;
        }
        if (_pos + 1 >= _data.Length) throw new ImageDecodeException("truncated JPEG: the file ends inside the image data");
        _pos += 2;
        ResetEntropy(comps);
    }

    /// <summary>
    /// Decodes one block's share of the current scan; at is the index of its first coefficient.
    /// Baseline blocks are finished here, while progressive ones get a DC step or a pass over an AC
    /// band.
    /// </summary>
    private void DecodeBlock(Component c, int at, int ss, int se, int ah, int al)
    {
        var coefs = c.Coefs;
        if (!_progressive)
        {
            int t = DecodeSymbol(_dc[c.DcTable]!);
            // The symbol is the bit length of the difference. Length 0 means no change and must
            // bypass Extend, which needs at least one bit.
            c.DcPred += t == 0 ? 0 : Extend(ReadBits(t), t);
            coefs[at] = (short)c.DcPred;
            var ac = _ac[c.AcTable]!;
            for (int k = 1; k < 64;)
            {
                // The high four bits give the zeros to skip and the low four the size of the next
                // value: 0x23 skips 2 positions, then reads 3 bits.
                int rs = DecodeSymbol(ac), r = rs >> 4, s = rs & 15;
                if (s == 0)
                {
                    // With size 0, a run of 15 stands for sixteen zeros, and any other run ends
                    // the block.
                    if (r != 15) break;
                    k += 16;
                    continue;
                }
                k += r;
                if (k > 63) throw new ImageDecodeException("corrupt JPEG: a coefficient run goes past the block");
                coefs[at + ZigZag[k++]] = (short)Extend(ReadBits(s), s);
            }
            return;
        }
        if (ss == 0)
        {
            if (ah == 0)
            {
                int t = DecodeSymbol(_dc[c.DcTable]!);
                c.DcPred += t == 0 ? 0 : Extend(ReadBits(t), t);
                // Multiplies instead of shifting, so the sign needs no special care: a prediction
                // of -5 with al = 1 is stored as -10.
                coefs[at] = (short)(c.DcPred * (1 << al));
            }
            else if (ReadBits(1) != 0) coefs[at] |= (short)(1 << al);
            return;
        }
        if (ah == 0) DecodeAcFirst(c, coefs, at, ss, se, al);
        else DecodeAcRefine(c, coefs, at, ss, se, al);
    }

    /// <summary>
    /// First pass over an AC band: values are stored scaled by 1 &lt;&lt; al, leaving the lower
    /// bits to refinement scans.
    /// </summary>
    private void DecodeAcFirst(Component c, short[] coefs, int at, int ss, int se, int al)
    {
        if (_eobRun > 0) { _eobRun--; return; }
        var ac = _ac[c.AcTable]!;
        for (int k = ss; k <= se;)
        {
            int rs = DecodeSymbol(ac), r = rs >> 4, s = rs & 15;
            if (s == 0)
            {
                if (r < 15)
                {
                    // Counts the blocks after this one, which is already done. For r = 2 and extra
                    // bits 3, the run is 3 + 3 = 6 further blocks.
                    _eobRun = (1 << r) - 1;
                    if (r > 0) _eobRun += ReadBits(r);
                    break;
                }
                k += 16;
                continue;
            }
            k += r;
            if (k > 63) throw new ImageDecodeException("corrupt JPEG: a coefficient run goes past the block");
            coefs[at + ZigZag[k++]] = (short)(Extend(ReadBits(s), s) * (1 << al));
        }
    }

    /// <summary>
    /// Refinement pass: adds one bit of precision to coefficients that are already non-zero and
    /// places new ones of size 1 &lt;&lt; al. The correction bits are mixed in with the codes, so
    /// the reading order here must match the stream exactly.
    /// </summary>
    private void DecodeAcRefine(Component c, short[] coefs, int at, int ss, int se, int al)
    {
        int p1 = 1 << al, m1 = -1 << al;
        int k = ss;
        if (_eobRun == 0)
        {
            var ac = _ac[c.AcTable]!;
            while (k <= se)
            {
                int rs = DecodeSymbol(ac), r = rs >> 4, s = rs & 15, v = 0;
                if (s == 0)
                {
                    if (r < 15)
                    {
                        // Unlike in the first pass, this block is included in the run, because its
                        // remaining non-zero coefficients still need correction bits; the tail
                        // below reads them and counts it off.
                        _eobRun = 1 << r;
                        if (r > 0) _eobRun += ReadBits(r);
                        break;
                    }
                }
                else
                {
                    if (s != 1) throw new ImageDecodeException("corrupt JPEG: bad refinement coefficient");
                    // The sign bit comes before the correction bits of the positions skipped next,
                    // so it has to be read now.
                    v = ReadBits(1) != 0 ? p1 : m1;
                }
                // Only coefficients that are still zero use up the run; non-zero ones on the way
                // each take a correction bit. For run 15 with size 0, v stays 0 and the walk ends
                // after the sixteenth zero.
                while (k <= se)
                {
                    int z = at + ZigZag[k];
                    if (coefs[z] != 0) RefineBit(coefs, z, p1, m1);
                    else
                    {
                        if (r == 0)
                        {
                            if (v != 0) coefs[z] = (short)v;
                            k++;
                            break;
                        }
                        r--;
                    }
                    k++;
                }
            }
        }
        if (_eobRun > 0)
        {
            for (; k <= se; k++)
            {
                int z = at + ZigZag[k];
                if (coefs[z] != 0) RefineBit(coefs, z, p1, m1);
            }
            _eobRun--;
        }
    }

    private void RefineBit(short[] coefs, int z, int p1, int m1)
    {
        // The bit is read whatever the coefficient holds, to keep the stream in step. The change
        // moves away from zero: with p1 = 4, 8 becomes 12 and -8 becomes -12.
        if (ReadBits(1) != 0 && (coefs[z] & p1) == 0) coefs[z] += (short)(coefs[z] >= 0 ? p1 : m1);
    }

    /// <summary>
    /// Turns t raw bits into a signed value; a leading 0 bit marks a negative one. For t = 3, 4 to
    /// 7 stay as they are and 0 to 3 become -7 to -4. Needs t &gt;= 1.
    /// </summary>
    private static int Extend(int v, int t) => v < 1 << (t - 1) ? v - (1 << t) + 1 : v;

    /// <summary>
    /// Appends whole bytes until at least need bits are unread. It removes the zero stuffed after
    /// 0xFF and stops in front of a marker without consuming it, so reading ahead cannot swallow
    /// the marker that Run or Restart looks for.
    /// </summary>
    private void Fill(int need)
    {
        while (_bitCount < need)
        {
            int b = 0;
            bool real = false;
            if (!_atMarker && _pos < _data.Length)
            {
                b = _data[_pos];
                if (b != 0xFF) { _pos++; real = true; }
                else if (_pos + 1 < _data.Length && _data[_pos + 1] == 0x00) { _pos += 2; real = true; }
                else { _atMarker = true; b = 0; }
            }
            // Past a marker or the end of the file the stream is padded with zeros, but only for a few bytes.
            if (!real && ++_padding > MaxPaddingBytes) throw new ImageDecodeException("truncated JPEG: the image data ends early");
            _bits = _bits << 8 | (uint)b;
            _bitCount += 8;
        }
    }

    private int ReadBits(int n)
    {
        if (n == 0) return 0;
        if (_bitCount < n) Fill(n);
        _bitCount -= n;
        // The mask drops bits that were consumed earlier but remain in _bits.
        return (int)(_bits >> _bitCount) & ((1 << n) - 1);
    }

    private int DecodeSymbol(Huffman h)
    {
        // Loads 16 bits, the longest code, so both lookups can peek without further checks. Near
        // the end this may draw on padding, which is why a little is allowed.
        if (_bitCount < 16) Fill(16);
        int peek = (int)(_bits >> (_bitCount - Huffman.FastBits)) & ((1 << Huffman.FastBits) - 1);
        int fast = h.Fast[peek];
        // An entry holds at least length 1 in its high byte, so 0 is never a real code, even for
        // symbol 0. Only the code's own length is consumed.
        if (fast != 0)
        {
            _bitCount -= fast >> 8;
            return fast & 0xFF;
        }
        int code16 = (int)(_bits >> (_bitCount - 16)) & 0xFFFF;
        // Codes of up to 9 bits were handled above. The first length whose largest code is not
        // below the prefix is the match.
        for (int len = Huffman.FastBits + 1; len <= 16; len++)
        {
            int code = code16 >> (16 - len);
            if (code <= h.MaxCode[len])
            {
                _bitCount -= len;
                int index = code + h.Delta[len];
                if ((uint)index >= (uint)h.Symbols.Length) break;
                return h.Symbols[index];
            }
        }
        throw new ImageDecodeException("corrupt JPEG: an invalid Huffman code");
    }

    /// <summary>
    /// Runs once, after the last scan. Each component becomes a full plane of samples at its own
    /// resolution, and the planes are then combined into pixels.
    /// </summary>
    private byte[] Output()
    {
        var ws = new int[64];
        foreach (var c in _components)
        {
            var q = _quant[c.QuantId] ?? throw new ImageDecodeException("corrupt JPEG: a quantisation table is missing");
            int stride = c.BlocksPerLine * 8;
            c.Plane = new byte[stride * c.BlocksPerColumn * 8];
            for (int by = 0; by < c.BlocksPerColumn; by++)
                for (int bx = 0; bx < c.BlocksPerLine; bx++)
                    Idct(c.Coefs, (by * c.BlocksPerLine + bx) * 64, q, c.Plane, by * 8 * stride + bx * 8, stride, ws);
            // Drops the coefficients, two bytes per sample, before the next plane and the RGBA
            // buffer are allocated.
            c.Coefs = [];
        }

        var rgba = AllocateRgba(_width, _height, "JPEG");
        if (_components.Length == 1)
        {
            var c = _components[0];
            int stride = c.BlocksPerLine * 8;
            for (int y = 0; y < _height; y++)
                for (int x = 0, o = y * _width * 4, s = y * stride; x < _width; x++, o += 4)
                {
                    byte g = c.Plane[s + x];
                    rgba[o] = g; rgba[o + 1] = g; rgba[o + 2] = g; rgba[o + 3] = 255;
                }
            return rgba;
        }

        bool rgb = _adobeTransform == 0 || (_components[0].Id == 'R' && _components[1].Id == 'G' && _components[2].Id == 'B');
        var c0 = _components[0]; var c1 = _components[1]; var c2 = _components[2];
        // Column maps are worked out once per component, which saves a division per pixel and
        // component in the loop below.
        int[] x0 = XMap(c0), x1 = XMap(c1), x2 = XMap(c2);
        int s0 = c0.BlocksPerLine * 8, s1 = c1.BlocksPerLine * 8, s2 = c2.BlocksPerLine * 8;
        for (int y = 0; y < _height; y++)
        {
            var p0 = c0.Plane.AsSpan(y * c0.V / _vMax * s0, s0);
            var p1 = c1.Plane.AsSpan(y * c1.V / _vMax * s1, s1);
            var p2 = c2.Plane.AsSpan(y * c2.V / _vMax * s2, s2);
            var dst = rgba.AsSpan(y * _width * 4, _width * 4);
            for (int x = 0; x < _width; x++)
            {
                int a = p0[x0[x]], b = p1[x1[x]], d = p2[x2[x]];
                if (rgb) { dst[x * 4] = (byte)a; dst[x * 4 + 1] = (byte)b; dst[x * 4 + 2] = (byte)d; }
                else
                {
                    // Fixed-point YCbCr → RGB, 16 fractional bits.
                    int yy = (a << 16) + 32768, cb = b - 128, cr = d - 128;
                    // For Y = 100 and cr = 50, (6553600 + 32768 + 4594050) >> 16 gives a red of
                    // 170. The 32768 is one half, for rounding.
                    dst[x * 4] = Clamp((yy + 91881 * cr) >> 16);
                    dst[x * 4 + 1] = Clamp((yy - 22554 * cb - 46802 * cr) >> 16);
                    dst[x * 4 + 2] = Clamp((yy + 116130 * cb) >> 16);
                }
                dst[x * 4 + 3] = 255;
            }
        }
        return rgba;
    }

    private int[] XMap(Component c)
    {
        var map = new int[_width];
        // With H = 1 and _hMax = 2, columns 0 and 1 read sample 0, and columns 2 and 3 read sample
        // 1.
        for (int x = 0; x < _width; x++) map[x] = x * c.H / _hMax;
        return map;
    }

    /// <summary>
    /// As an unsigned number a negative v is huge, so one comparison passes the common in-range
    /// case.
    /// </summary>
    private static byte Clamp(int v) => (uint)v > 255 ? (v < 0 ? (byte)0 : (byte)255) : (byte)v;

    // Separable integer inverse DCT (12 fractional bits for the constants): columns into ws, then rows into the plane.
    private static void Idct(short[] coefs, int at, int[] q, byte[] dst, int outAt, int stride, int[] ws)
    {
        for (int i = 0; i < 8; i++)
        {
            int c = at + i;
            if (coefs[c + 8] == 0 && coefs[c + 16] == 0 && coefs[c + 24] == 0 && coefs[c + 32] == 0 &&
                coefs[c + 40] == 0 && coefs[c + 48] == 0 && coefs[c + 56] == 0)
            {
                // With only its top term set, a column is constant. The factor 4 matches the full
                // path, which scales by 4096 and shifts right by 10.
                int dc = coefs[c] * q[i] * 4;
                for (int r = 0; r < 8; r++) ws[r * 8 + i] = dc;
                continue;
            }
            Idct1D(coefs[c] * q[i], coefs[c + 8] * q[i + 8], coefs[c + 16] * q[i + 16], coefs[c + 24] * q[i + 24],
                coefs[c + 32] * q[i + 32], coefs[c + 40] * q[i + 40], coefs[c + 48] * q[i + 48], coefs[c + 56] * q[i + 56],
                out int x0, out int x1, out int x2, out int x3, out int t0, out int t1, out int t2, out int t3);
            // 512 is half of the 1024 removed by the shift, so results are rounded. Two fractional
            // bits remain in ws for the row pass.
            x0 += 512; x1 += 512; x2 += 512; x3 += 512;
            ws[i] = (x0 + t3) >> 10; ws[56 + i] = (x0 - t3) >> 10;
            ws[8 + i] = (x1 + t2) >> 10; ws[48 + i] = (x1 - t2) >> 10;
            ws[16 + i] = (x2 + t1) >> 10; ws[40 + i] = (x2 - t1) >> 10;
            ws[24 + i] = (x3 + t0) >> 10; ws[32 + i] = (x3 - t0) >> 10;
        }
        for (int r = 0; r < 8; r++)
        {
            int w = r * 8;
            Idct1D(ws[w], ws[w + 1], ws[w + 2], ws[w + 3], ws[w + 4], ws[w + 5], ws[w + 6], ws[w + 7],
                out int x0, out int x1, out int x2, out int x3, out int t0, out int t1, out int t2, out int t3);
            // Rounding plus the +128 level shift, then drop 17 bits of scale.
            const int bias = 65536 + (128 << 17);
            // The 17 bits are 2 kept from the columns, 12 from this pass and 3 for the transform's
            // division by 8. A lone dequantised DC of 80 becomes 320 in ws, then 10, and 138 with
            // the level shift.
            x0 += bias; x1 += bias; x2 += bias; x3 += bias;
            int o = outAt + r * stride;
            dst[o] = Clamp((x0 + t3) >> 17); dst[o + 7] = Clamp((x0 - t3) >> 17);
            dst[o + 1] = Clamp((x1 + t2) >> 17); dst[o + 6] = Clamp((x1 - t2) >> 17);
            dst[o + 2] = Clamp((x2 + t1) >> 17); dst[o + 5] = Clamp((x2 - t1) >> 17);
            dst[o + 3] = Clamp((x3 + t0) >> 17); dst[o + 4] = Clamp((x3 - t0) >> 17);
        }
    }

    /// <summary>
    /// One 8-point pass, scaled up by 4096. The even inputs give x0 to x3 and the odd ones t0 to
    /// t3; the caller forms outputs 0 and 7 as x0 + t3 and x0 - t3, and so on inwards.
    /// </summary>
    private static void Idct1D(int s0, int s1, int s2, int s3, int s4, int s5, int s6, int s7,
        out int x0, out int x1, out int x2, out int x3, out int t0, out int t1, out int t2, out int t3)
    {
        int p2 = s2, p3 = s6;
        int p1 = (p2 + p3) * 2217;            // 0.5411961
        t2 = p1 + p3 * -7567;                 // -1.847759065
        t3 = p1 + p2 * 3135;                  // 0.765366865
        t0 = (s0 + s4) * 4096;
        t1 = (s0 - s4) * 4096;
        x0 = t0 + t3; x3 = t0 - t3; x1 = t1 + t2; x2 = t1 - t2;
        // From here t0 to t3 are reused for the odd half, so the even results must already be in
        // x0 to x3.
        t0 = s7; t1 = s5; t2 = s3; t3 = s1;
        p3 = t0 + t2; int p4 = t1 + t3; p1 = t0 + t3; p2 = t1 + t2;
        int p5 = (p3 + p4) * 4816;            // 1.175875602
        t0 *= 1223;                           // 0.298631336
        t1 *= 8410;                           // 2.053119869
        t2 *= 12586;                          // 3.072711026
        t3 *= 6149;                           // 1.501321110
        p1 = p5 + p1 * -3685;                 // -0.899976223
        p2 = p5 + p2 * -10497;                // -2.562915447
        p3 *= -8034;                          // -1.961570560
        p4 *= -1597;                          // -0.390180644
        t3 += p1 + p4; t2 += p2 + p3; t1 += p2 + p4; t0 += p1 + p3;
    }
}
