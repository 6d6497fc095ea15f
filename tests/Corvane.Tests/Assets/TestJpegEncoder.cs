/*
 * Turns RGBA8 pixels into a complete JPEG file, so that decoder tests control sampling, scan
 * layout, restart spacing and quantisation. Encode first computes the quantised coefficients of
 * each component, then writes the headers and hands the coefficients to ScanWriter. Baseline and
 * progressive output start from the same coefficients and differ only in how scans divide them,
 * which is what lets tests demand equal pixels. ScanWriter serves a whole file: each Write resets
 * its bit buffer, DC predictors and end-of-band run, so scans must be written one after another.
 */
namespace Corvane.Tests.Assets;

/// <summary>
/// A small JPEG writer for fixtures: grey or YCbCr with any luma sampling, baseline or progressive
/// (spectral selection, successive approximation, end-of-band runs), optional restart markers.
/// </summary>
public static class TestJpegEncoder
{
    /// <summary>
    /// Maps scan order to row-major position: entry 2 is 8, the first column of the second row.
    /// </summary>
    private static readonly int[] ZigZag =
    [
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    ];

    /// <summary>
    /// Entry i is the number of codes of i + 1 bits; the sum must equal the number of symbols
    /// paired with it, here 12.
    /// </summary>
    private static readonly byte[] DcLumaCounts = [0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0];
    private static readonly byte[] DcChromaCounts = [0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0];
    private static readonly byte[] AcCounts = [0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 125];
    /// <summary>
    /// Gives each of the 256 byte values a code, 254 of 8 bits and 2 of 9, because progressive
    /// scans use end-of-band run symbols that the baseline list lacks.
    /// </summary>
    private static readonly byte[] AnyCounts = [0, 0, 0, 0, 0, 0, 0, 254, 2, 0, 0, 0, 0, 0, 0, 0];

    private sealed class Comp
    {
        public int Id, H, V, Tq, Table;
        /// <summary>
        /// Blocks counts are padded to whole MCUs and set the row stride of Coefs; Scan counts
        /// cover only blocks that touch the picture, as a scan of one component requires.
        /// </summary>
        public int BlocksWide, BlocksHigh, ScanWide, ScanHigh;
        public int[] Coefs = [];
        public int Pred;
    }

    private sealed class Table
    {
        public readonly byte[] Counts, Symbols;
        /// <summary>
        /// Both are indexed by symbol; a length of 0 means that the symbol has no code.
        /// </summary>
        public readonly int[] Code = new int[256], Length = new int[256];

        public Table(byte[] counts, byte[] symbols)
        {
            Counts = counts; Symbols = symbols;
            int code = 0, k = 0;
            // Assigns canonical codes: they count up within a length and double on the step to the
            // next. With three 2-bit codes these are 00, 01 and 10, and the first 3-bit code is
            // 110.
            for (int len = 1; len <= 16; len++, code <<= 1)
                for (int i = 0; i < counts[len - 1]; i++, k++, code++) { Code[symbols[k]] = code; Length[symbols[k]] = len; }
        }
    }

    private sealed class Bits
    {
        public readonly List<byte> Out = [];
        private int _acc, _n;

        /// <summary>
        /// Writes the low count bits of value, highest first; a count of 0 writes nothing.
        /// </summary>
        public void Put(int value, int count)
        {
            for (int i = count - 1; i >= 0; i--)
            {
                _acc = _acc << 1 | (value >> i & 1);
                if (++_n == 8) { Byte((byte)_acc); _acc = 0; _n = 0; }
            }
        }

        /// <summary>
        /// A zero after 0xFF tells the decoder that the byte is data and not a marker.
        /// </summary>
        private void Byte(byte b) { Out.Add(b); if (b == 0xFF) Out.Add(0); }

        /// <summary>
        /// Fills the last byte with 1 bits, as JPEG asks, and does nothing on a byte boundary.
        /// </summary>
        public void Flush() { while (_n != 0) Put(1, 1); }

        /// <summary>
        /// Markers go straight to Out, past the stuffing, and must start on a byte boundary.
        /// </summary>
        public void Marker(int m) { Flush(); Out.Add(0xFF); Out.Add((byte)m); }
    }

    /// <summary>Encodes RGBA8 pixels (row 0 at the top); <paramref name="hSamp"/>/<paramref name="vSamp"/> are the luma factors (2, 2 = 4:2:0).</summary>
    public static byte[] Encode(byte[] rgba, int width, int height, int hSamp = 1, int vSamp = 1, bool grey = false,
        bool progressive = false, int restartInterval = 0, int quantStep = 2)
    {
        var comps = grey
            ? new[] { new Comp { Id = 1, H = 1, V = 1 } }
            : new[] { new Comp { Id = 1, H = hSamp, V = vSamp }, new Comp { Id = 2, H = 1, V = 1, Tq = 1, Table = 1 }, new Comp { Id = 3, H = 1, V = 1, Tq = 1, Table = 1 } };
        int hMax = grey ? 1 : hSamp, vMax = grey ? 1 : vSamp;
        // Rounds up to whole MCUs: width 37 with a luma factor of 2 gives (37 + 15) / 16 = 3.
        int mcusX = (width + 8 * hMax - 1) / (8 * hMax), mcusY = (height + 8 * vMax - 1) / (8 * vMax);
        var quant = new int[2][];
        for (int t = 0; t < 2; t++)
        {
            quant[t] = new int[64];
            // Steps grow with frequency and must fit in a byte: quantStep 2 gives 2 at the DC
            // corner and 9 at the opposite one, and the second table adds 1.
            for (int i = 0; i < 64; i++) quant[t][i] = Math.Max(1, quantStep * (4 + (i % 8) + (i / 8)) / 4 + t);
        }

        for (int ci = 0; ci < comps.Length; ci++)
        {
            var c = comps[ci];
            c.BlocksWide = mcusX * c.H; c.BlocksHigh = mcusY * c.V;
            // For width 37 and a luma factor of 2 this gives 5 blocks, while the padded row has 6.
            c.ScanWide = ((width * c.H + hMax - 1) / hMax + 7) / 8;
            c.ScanHigh = ((height * c.V + vMax - 1) / vMax + 7) / 8;
            c.Coefs = new int[c.BlocksWide * c.BlocksHigh * 64];
            // A whole-number ratio is assumed: each component sample averages sx × sy pixels.
            int sx = hMax / c.H, sy = vMax / c.V;
            var block = new double[64];
            for (int by = 0; by < c.BlocksHigh; by++)
                for (int bx = 0; bx < c.BlocksWide; bx++)
                {
                    // Subtracting 128 centres the samples around zero before the transform;
                    // padding blocks get the repeated picture edge from Sample.
                    for (int v = 0; v < 8; v++)
                        for (int u = 0; u < 8; u++)
                            block[v * 8 + u] = Sample(rgba, width, height, (bx * 8 + u) * sx, (by * 8 + v) * sy, sx, sy, grey ? 0 : ci) - 128;
                    Fdct(block, quant[c.Tq], c.Coefs, (by * c.BlocksWide + bx) * 64);
                }
        }

        var dcTables = new[] { new Table(DcLumaCounts, Range(12)), new Table(DcChromaCounts, Range(12)) };
        var acTable = progressive ? new Table(AnyCounts, Range(256)) : new Table(AcCounts, AcSymbols());
        var o = new List<byte> { 0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0 };
        // The tables are kept in row-major order but stored in the file in zigzag order.
        Segment(o, 0xDB, s => { for (int t = 0; t < 2; t++) { s.Add((byte)t); for (int k = 0; k < 64; k++) s.Add((byte)quant[t][ZigZag[k]]); } });
        Segment(o, progressive ? 0xC2 : 0xC0, s =>
        {
            s.Add(8); s.Add((byte)(height >> 8)); s.Add((byte)height); s.Add((byte)(width >> 8)); s.Add((byte)width); s.Add((byte)comps.Length);
            foreach (var c in comps) { s.Add((byte)c.Id); s.Add((byte)(c.H << 4 | c.V)); s.Add((byte)c.Tq); }
        });
        Segment(o, 0xC4, s =>
        {
            for (int t = 0; t < 2; t++) { s.Add((byte)t); s.AddRange(dcTables[t].Counts); s.AddRange(dcTables[t].Symbols); }
            // The same AC codes are defined under both ids, so luma and chroma can select their
            // own number.
            for (int t = 0; t < 2; t++) { s.Add((byte)(0x10 | t)); s.AddRange(acTable.Counts); s.AddRange(acTable.Symbols); }
        });
        if (restartInterval > 0) Segment(o, 0xDD, s => { s.Add((byte)(restartInterval >> 8)); s.Add((byte)restartInterval); });

        var scan = new ScanWriter(comps, mcusX, mcusY, restartInterval, dcTables, acTable);
        // Baseline needs one scan with all 64 coefficients at full precision.
        if (!progressive) scan.Write(o, comps, 0, 63, 0, 0);
        else
        {
            // The first scans send everything without its lowest bit, and the last two add that
            // bit. DC may interleave components, but a progressive AC scan may hold only one.
            // Refinement must follow the scans that it refines.
            scan.Write(o, comps, 0, 0, 0, 1);
            foreach (var c in comps) scan.Write(o, [c], 1, 5, 0, 1);
            foreach (var c in comps) scan.Write(o, [c], 6, 63, 0, 1);
            foreach (var c in comps) scan.Write(o, [c], 1, 63, 1, 0);
            scan.Write(o, comps, 0, 0, 1, 0);
        }
        o.Add(0xFF); o.Add(0xD9);
        return o.ToArray();
    }

    private sealed class ScanWriter(Comp[] all, int mcusX, int mcusY, int restartInterval, Table[] dc, Table ac)
    {
        private Bits _bits = new();
        private int _eobRun;

        public void Write(List<byte> o, Comp[] comps, int ss, int se, int ah, int al)
        {
            Segment(o, 0xDA, s =>
            {
                s.Add((byte)comps.Length);
                foreach (var c in comps) { s.Add((byte)c.Id); s.Add((byte)(c.Table << 4 | c.Table)); }
                s.Add((byte)ss); s.Add((byte)se); s.Add((byte)(ah << 4 | al));
            });
            _bits = new Bits();
            // Resets all components, including those outside this scan, so no predictor leaks from
            // an earlier one.
            foreach (var c in all) c.Pred = 0;
            _eobRun = 0;
            int units = 0, marker = 0;
            // Runs before each MCU, which in a scan of one component is a single block. No marker
            // comes before the first unit or after the last.
            void Unit()
            {
                if (restartInterval > 0 && units > 0 && units % restartInterval == 0)
                {
                    // A pending run belongs to blocks before the marker, so it must be written
                    // before the bits are aligned.
                    FlushEobRun();
                    // Marker numbers cycle through 0xD0 to 0xD7.
                    _bits.Marker(0xD0 + (marker++ & 7));
                    foreach (var c in all) c.Pred = 0;
                }
                units++;
            }
            if (comps.Length == 1)
            {
                var c = comps[0];
                // Walks the unpadded block count, but still steps through Coefs by the padded row
                // width.
                for (int by = 0; by < c.ScanHigh; by++)
                    for (int bx = 0; bx < c.ScanWide; bx++) { Unit(); Block(c, (by * c.BlocksWide + bx) * 64, ss, se, ah, al); }
            }
            else
            {
                for (int my = 0; my < mcusY; my++)
                    for (int mx = 0; mx < mcusX; mx++)
                    {
                        Unit();
                        foreach (var c in comps)
                            for (int v = 0; v < c.V; v++)
                                for (int h = 0; h < c.H; h++)
                                    Block(c, ((my * c.V + v) * c.BlocksWide + mx * c.H + h) * 64, ss, se, ah, al);
                    }
            }
            // The run must go out before the padding, otherwise the last empty blocks would be
            // lost.
            FlushEobRun();
            _bits.Flush();
            o.AddRange(_bits.Out);
        }

        private void Symbol(Table t, int s)
        {
            // Fails loudly on a symbol without a code, such as a baseline coefficient of more than
            // 10 bits, instead of writing a corrupt file.
            if (t.Length[s] == 0) throw new InvalidOperationException($"symbol {s:X2} missing from the table");
            _bits.Put(t.Code[s], t.Length[s]);
        }

        private void Value(Table t, int run, int v)
        {
            int size = SizeOf(v);
            Symbol(t, run << 4 | size);
            // Negative values are stored as v + 2^size - 1: 3 gives bits 11 and -3 gives 00, so
            // the leading bit tells the sign.
            _bits.Put(v > 0 ? v : v + (1 << size) - 1, size);
        }

        private void FlushEobRun()
        {
            if (_eobRun == 0) return;
            // The symbol holds the power of two and the extra bits the rest: a run of 5 gives r =
            // 2, symbol 0x20 and bits 01. A run of 1 is the plain end-of-block 0x00.
            int r = 31 - int.LeadingZeroCount(_eobRun);
            Symbol(ac, r << 4);
            _bits.Put(_eobRun - (1 << r), r);
            _eobRun = 0;
        }

        private void Block(Comp c, int at, int ss, int se, int ah, int al)
        {
            var k0 = c.Coefs;
            if (ss == 0)
            {
                if (ah == 0)
                {
                    // DC is reduced by an arithmetic shift, and the predictor keeps the shifted
                    // value because the decoder knows only that one.
                    int v = k0[at] >> al, diff = v - c.Pred;
                    c.Pred = v;
                    int size = SizeOf(diff);
                    Symbol(dc[c.Table], size);
                    _bits.Put(diff > 0 ? diff : diff + (1 << size) - 1, size);
                }
                else _bits.Put(k0[at] >> al & 1, 1);
                // A progressive DC scan ends here; a baseline block goes on to its AC
                // coefficients.
                if (se == 0) return;
                ss = 1;
            }
            if (ah == 0)
            {
                int last = -1;
                for (int k = ss; k <= se; k++) if (Shift(k0[at + ZigZag[k]], al) != 0) last = k;
                // A band narrower than the full 1 to 63 marks a progressive scan, where empty
                // blocks are merely counted. The count is flushed at 0x7FFF, the largest run that
                // the symbols can express.
                if (last < 0 && se - ss < 62) { _eobRun++; if (_eobRun == 0x7FFF) FlushEobRun(); return; }
                // Earlier empty blocks must be written before this block's first symbol.
                FlushEobRun();
                int r = 0;
                for (int k = ss; k <= last; k++)
                {
                    int v = Shift(k0[at + ZigZag[k]], al);
                    if (v == 0) { r++; continue; }
                    // A symbol holds a run of at most 15, so 0xF0 stands for 16 zeros: a run of 20
                    // becomes 0xF0 and then a run of 4.
                    while (r > 15) { Symbol(ac, 0xF0); r -= 16; }
                    Value(ac, r, v);
                    r = 0;
                }
                // Trailing zeros need an end marker; a block whose last coefficient is nonzero
                // ends by itself.
                if (last < se)
                {
                    if (se - ss < 62) { _eobRun++; if (_eobRun == 0x7FFF) FlushEobRun(); }
                    else Symbol(ac, 0x00);
                }
                return;
            }
            // Refinement: newly significant coefficients get a sign bit, earlier ones a correction bit.
            int eob = -1;
            // Finds the last coefficient that becomes nonzero at this precision, which is when its
            // shifted magnitude is exactly 1.
            for (int k = ss; k <= se; k++) if (Math.Abs(k0[at + ZigZag[k]]) >> al == 1) eob = k;
            var pending = new List<int>();
            int run = 0;
            for (int k = ss; k <= se; k++)
            {
                int v = k0[at + ZigZag[k]], a = Math.Abs(v) >> al;
                if (a == 0) { run++; continue; }
                // Long zero runs are spelled out only up to the last new coefficient; beyond it
                // the end-of-band symbol covers them.
                while (run > 15 && k <= eob)
                {
                    Symbol(ac, 0xF0); run -= 16;
                    foreach (int b in pending) _bits.Put(b, 1);
                    pending.Clear();
                }
                // Already nonzero coefficients do not count in the run; their correction bits
                // wait, because the decoder reads them after the next symbol.
                if (a > 1) { pending.Add(a & 1); continue; }
                Symbol(ac, run << 4 | 1);
                _bits.Put(v > 0 ? 1 : 0, 1);
                foreach (int b in pending) _bits.Put(b, 1);
                pending.Clear();
                run = 0;
            }
            if (run > 0 || pending.Count > 0)
            {
                // Each refined block ends its own band, so _eobRun stays 0 here; leftover
                // correction bits follow the symbol.
                Symbol(ac, 0x00);
                foreach (int b in pending) _bits.Put(b, 1);
            }
        }

        /// <summary>
        /// Rounds towards zero, as AC values require: -3 shifted by 1 gives -1, where a plain shift
        /// would give -2.
        /// </summary>
        private static int Shift(int v, int al) => v >= 0 ? v >> al : -(-v >> al);
    }

    /// <summary>
    /// Number of bits in the magnitude: 0 gives 0, -1 gives 1 and 5 gives 3.
    /// </summary>
    private static int SizeOf(int v) => v == 0 ? 0 : 32 - int.LeadingZeroCount(Math.Abs(v));

    private static double Sample(byte[] rgba, int w, int h, int x, int y, int sx, int sy, int channel)
    {
        double sum = 0;
        for (int j = 0; j < sy; j++)
            for (int i = 0; i < sx; i++)
            {
                // Clamping repeats the last column and row for samples beyond the picture, which
                // avoids an artificial edge in the padding.
                int px = Math.Min(x + i, w - 1), py = Math.Min(y + j, h - 1), o = (py * w + px) * 4;
                double r = rgba[o], g = rgba[o + 1], b = rgba[o + 2];
                // Chroma is offset by 128 so that it spans the same range as luma, with grey in
                // the middle.
                sum += channel switch
                {
                    0 => 0.299 * r + 0.587 * g + 0.114 * b,
                    1 => -0.168736 * r - 0.331264 * g + 0.5 * b + 128,
                    _ => 0.5 * r - 0.418688 * g - 0.081312 * b + 128,
                };
            }
        return sum / (sx * sy);
    }

    private static readonly double[] Cosines = MakeCosines();

    private static double[] MakeCosines()
    {
        var c = new double[64];
        for (int u = 0; u < 8; u++)
            for (int x = 0; x < 8; x++) c[u * 8 + x] = Math.Cos((2 * x + 1) * u * Math.PI / 16);
        return c;
    }

    private static void Fdct(double[] block, int[] q, int[] dst, int at)
    {
        for (int v = 0; v < 8; v++)
            for (int u = 0; u < 8; u++)
            {
                double sum = 0;
                for (int y = 0; y < 8; y++)
                    for (int x = 0; x < 8; x++)
                        sum += block[y * 8 + x] * Cosines[u * 8 + x] * Cosines[v * 8 + y];
                double cu = u == 0 ? Math.Sqrt(0.5) : 1, cv = v == 0 ? Math.Sqrt(0.5) : 1;
                // Scales and quantises: a flat block of -28 has sum 64 × -28, giving a DC of -224,
                // which is stored as -112 with a step of 2.
                dst[at + v * 8 + u] = (int)Math.Round(0.25 * cu * cv * sum / q[v * 8 + u]);
            }
    }

    private static void Segment(List<byte> o, int marker, Action<List<byte>> body)
    {
        var s = new List<byte>();
        body(s);
        // The length field counts its own two bytes but not the marker.
        o.Add(0xFF); o.Add((byte)marker); o.Add((byte)((s.Count + 2) >> 8)); o.Add((byte)(s.Count + 2));
        o.AddRange(s);
    }

    private static byte[] Range(int n)
    {
        var r = new byte[n];
        for (int i = 0; i < n; i++) r[i] = (byte)i;
        return r;
    }

    // Every run/size symbol, the common ones first so they get the short codes.
    private static byte[] AcSymbols()
    {
        var list = new List<byte> { 0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07, 0x22, 0x71, 0xF0 };
        // Adds the remaining runs of 0 to 15 with sizes 1 to 10; with 0x00 and 0xF0 that makes 162
        // symbols, the sum of AcCounts.
        for (int r = 0; r < 16; r++)
            for (int s = 1; s <= 10; s++)
                if (!list.Contains((byte)(r << 4 | s))) list.Add((byte)(r << 4 | s));
        return list.ToArray();
    }
}
