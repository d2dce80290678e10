/*
 * Text becomes glyphs once and lines as often as needed. TextShaper.Shape gives each char a font
 * face, shapes each stretch of one face with HarfBuzz and appends the glyphs to the caller's
 * ShapedText; BuildSegments then cuts them where a line may break. ShapedText.Layout reads only
 * those results, so a new width needs no new shaping, but Shape must have run first. Lines hold
 * glyph indexes and go stale when the text is shaped again. The shaper reuses its buffer and
 * arrays between calls, so it cannot serve two threads at once.
 */
using System.Globalization;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Orvanel.Desktop.Text;

/// <summary>A run of glyphs between two places where a line may break; sizes in ems.</summary>
internal struct Segment
{
    /// <summary>
    /// GlyphEnd is exclusive, and a segment starts where the one before it ends.
    /// </summary>
    public int GlyphStart, GlyphEnd;
    public float Width;
    /// <summary>Width of the spaces that end the segment; they vanish at the end of a line.</summary>
    public float Trailing;
    /// <summary>Line breaks the text forces after this segment ("\n").</summary>
    public int BreaksAfter;
}

/// <summary>A laid-out line: a range of glyphs and its visible width in ems.</summary>
internal struct Line
{
    public int GlyphStart, GlyphEnd;
    public float Width;
}

/// <summary>
/// A text shaped once at one em, so that any size is a multiplication: glyphs, their positions and the
/// segments between break opportunities. Arrays grow and are reused when the text changes.
/// </summary>
internal sealed class ShapedText
{
    public string Text = "";
    public bool Bold;
    /// <summary>
    /// Only the first GlyphCount entries of the glyph arrays belong to the current text; what lies
    /// beyond may be left from a longer one.
    /// </summary>
    public int GlyphCount;
    public ushort[] Glyphs = new ushort[32];
    public float[] Advance = new float[32];
    public float[] OffsetX = new float[32];
    public float[] OffsetY = new float[32];
    /// <summary>
    /// Index in Text of the first char of the glyph's cluster. Several glyphs can share one index,
    /// and a ligature leaves some chars without a glyph of their own.
    /// </summary>
    public int[] Cluster = new int[32];
    /// <summary>
    /// Index into FontSet.Faces for this weight. A glyph id means nothing without it, as each font
    /// numbers its own glyphs.
    /// </summary>
    public byte[] FaceIndex = new byte[32];
    public Segment[] Segments = new Segment[8];
    public int SegmentCount;
    /// <summary>Empty lines the text starts with.</summary>
    public int LeadingBreaks;
    public float Ascender, Descender;

    public float LineHeight => Ascender + Descender;

    /// <summary>
    /// The glyph arrays grow together so that one index fits them all. Contents are kept, because
    /// Shape appends run after run.
    /// </summary>
    internal void EnsureGlyphs(int n)
    {
        if (Glyphs.Length >= n) return;
        int size = Math.Max(n, Glyphs.Length * 2);
        Array.Resize(ref Glyphs, size);
        Array.Resize(ref Advance, size);
        Array.Resize(ref OffsetX, size);
        Array.Resize(ref OffsetY, size);
        Array.Resize(ref Cluster, size);
        Array.Resize(ref FaceIndex, size);
    }

    internal void AddSegment(in Segment s)
    {
        if (SegmentCount == Segments.Length) Array.Resize(ref Segments, Segments.Length * 2);
        Segments[SegmentCount++] = s;
    }

    /// <summary>
    /// Greedy lines for a maximum width in ems. With <paramref name="splitWords"/>, a word wider than the
    /// line is cut between clusters instead of overflowing. Returns the widest line.
    /// </summary>
    public float Layout(float maxWidth, bool wrap, bool splitWords, List<Line> lines)
    {
        lines.Clear();
        for (int i = 0; i < LeadingBreaks; i++) lines.Add(default);
        // Absorbs rounding in the summed advances, so a text laid out at its own measured width
        // does not wrap.
        const float eps = 1e-4f;
        int lineStart = SegmentCount > 0 ? Segments[0].GlyphStart : 0;
        float lineWidth = 0, visible = 0, widest = 0;
        bool empty = true;
        for (int si = 0; si < SegmentCount; si++)
        {
            ref readonly var s = ref Segments[si];
            // Trailing spaces do not count towards the limit: with 5.25 on the line, a segment of
            // 5 that includes 0.25 of spaces still fits in 10. An empty line takes its segment
            // whatever the width, so no blank line appears before a long word.
            if (!empty && wrap && lineWidth + s.Width - s.Trailing > maxWidth + eps)
            {
                Push(lines, lineStart, s.GlyphStart, visible, ref widest);
                lineStart = s.GlyphStart;
                lineWidth = visible = 0;
                empty = true;
            }
            if (empty && wrap && splitWords && s.Width - s.Trailing > maxWidth + eps)
            {
                // Cut the word at cluster starts; marks (no advance) stay with their base.
                float w = 0;
                for (int g = s.GlyphStart; g < s.GlyphEnd; g++)
                {
                    bool clusterStart = g == s.GlyphStart || Cluster[g] != Cluster[g - 1];
                    // The test on lineStart leaves at least one glyph on each line, even when that
                    // glyph alone is too wide. With a limit of 1 and three advances of 0.6, each
                    // glyph gets its own line.
                    if (clusterStart && g > lineStart && Advance[g] > 0 && w + Advance[g] > maxWidth + eps)
                    {
                        Push(lines, lineStart, g, w, ref widest);
                        lineStart = g;
                        w = 0;
                    }
                    w += Advance[g];
                }
                // The rest of the cut word stays open as the current line, so the next segment can
                // still join it.
                lineWidth = w;
                visible = w - s.Trailing;
            }
            else
            {
                lineWidth += s.Width;
                visible = lineWidth - s.Trailing;
            }
            empty = false;
            if (s.BreaksAfter > 0)
            {
                Push(lines, lineStart, s.GlyphEnd, visible, ref widest);
                // The first break ended the line just pushed, so only the further ones add empty
                // lines: "a\n\nb" has BreaksAfter 2 and gets one.
                for (int k = 1; k < s.BreaksAfter && si < SegmentCount - 1; k++) lines.Add(new Line { GlyphStart = s.GlyphEnd, GlyphEnd = s.GlyphEnd });
                lineStart = s.GlyphEnd;
                lineWidth = visible = 0;
                empty = true;
            }
        }
        // BuildSegments gives the last segment no breaks, so the final line is still open here.
        if (!empty) Push(lines, lineStart, Segments[SegmentCount - 1].GlyphEnd, visible, ref widest);
        return widest;
    }

    static void Push(List<Line> lines, int start, int end, float width, ref float widest)
    {
        // A cut among trailing spaces can leave less on the line than Trailing: 0.25 left with 0.5
        // trailing would give -0.25.
        if (width < 0) width = 0;
        lines.Add(new Line { GlyphStart = start, GlyphEnd = end, Width = width });
        if (width > widest) widest = width;
    }
}

/// <summary>Shapes text with HarfBuzz, one run per font: Thai from the Thai face, the rest from Noto Sans.</summary>
internal sealed class TextShaper : IDisposable
{
    /// <summary>
    /// Marks chars that are never shaped: line breaks and the zero-width space. It must stay above
    /// any face index.
    /// </summary>
    const byte Skip = 255;

    readonly FontSet fonts;
    readonly Buffer buffer = new();
    byte[] faceOfChar = new byte[64];
    bool[] breakBefore = new bool[64];
    int[] lineOfChar = new int[64];

    public TextShaper(FontSet fonts) { this.fonts = fonts; }

    public FontSet Fonts => fonts;

    public void Shape(ShapedText st, string text, bool bold)
    {
        st.Text = text;
        st.Bold = bold;
        st.GlyphCount = 0;
        st.SegmentCount = 0;
        st.LeadingBreaks = 0;
        var faces = fonts.Faces(bold);
        int n = text.Length;
        // The old contents need no copying, as every call fills these arrays afresh for its own
        // text.
        if (faceOfChar.Length < n + 1)
        {
            int size = Math.Max(n + 1, faceOfChar.Length * 2);
            faceOfChar = new byte[size];
            breakBefore = new bool[size];
            lineOfChar = new int[size];
        }
        AssignFaces(text, faces);
        // Starting from the Latin face keeps the line height from falling below it when the text
        // is all Thai.
        float asc = faces[0].Ascender, desc = faces[0].Descender;

        var span = text.AsSpan();
        int i = 0;
        while (i < n)
        {
            byte f = faceOfChar[i];
            if (f == Skip) { i++; continue; }
            int start = i;
            while (i < n && faceOfChar[i] == f) i++;
            var face = faces[f];
            asc = Math.Max(asc, face.Ascender);
            desc = Math.Max(desc, face.Descender);
            buffer.ClearContents();
            // HarfBuzz gets the whole text with a range, so it sees the neighbouring chars as
            // context and counts clusters from the start of the text. BuildSegments relies on that
            // to index chars.
            buffer.AddUtf16(span, start, i - start);
            buffer.GuessSegmentProperties();
            face.Shaper.Shape(buffer);
            var infos = buffer.GetGlyphInfoSpan();
            var pos = buffer.GetGlyphPositionSpan();
            int g0 = st.GlyphCount;
            st.EnsureGlyphs(g0 + infos.Length);
            float k = face.EmPerUnit;
            for (int g = 0; g < infos.Length; g++)
            {
                // After shaping, Codepoint holds a glyph id and no longer a character.
                st.Glyphs[g0 + g] = (ushort)infos[g].Codepoint;
                st.Cluster[g0 + g] = (int)infos[g].Cluster;
                st.Advance[g0 + g] = pos[g].XAdvance * k;
                st.OffsetX[g0 + g] = pos[g].XOffset * k;
                st.OffsetY[g0 + g] = pos[g].YOffset * k;
                st.FaceIndex[g0 + g] = f;
            }
            st.GlyphCount += infos.Length;
        }
        st.Ascender = asc;
        st.Descender = desc;
        BuildSegments(st, span);
    }

    /// <summary>
    /// Thai chars go straight to the Thai face. Others stay with the previous face if they may
    /// inherit it and it has them, else take the first face that covers them, or Latin when none
    /// does.
    /// </summary>
    void AssignFaces(string text, FontFace[] faces)
    {
        byte prev = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n' || c == '\r' || c == '\u200B')
            {
                faceOfChar[i] = Skip;
                continue;
            }
            int cp = c;
            bool pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            if (pair) cp = char.ConvertToUtf32(c, text[i + 1]);
            byte f;
            if (cp >= 0x0E00 && cp <= 0x0E7F) f = FontSet.Thai;
            else if (InheritsFace(cp) && faces[prev].Covers(cp == '\t' ? ' ' : cp)) f = prev;
            else
            {
                f = FontSet.Latin;
                for (int k = 0; k < faces.Length; k++)
                    if (faces[k].Covers(cp)) { f = (byte)k; break; }
            }
            faceOfChar[i] = f;
            // Both halves of a surrogate pair get the same face, so a run never splits one.
            if (pair) faceOfChar[++i] = f;
            prev = f;
        }
    }

    // Spaces, digits, punctuation and marks keep the face of the text around them, so runs stay long.
    static bool InheritsFace(int cp)
    {
        // Tabs and the zero-width joiners are control and format characters, which the categories
        // below do not include.
        if (cp == ' ' || cp == '\t' || cp == 0xA0 || cp == 0x200C || cp == 0x200D) return true;
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark
            or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.OtherPunctuation or UnicodeCategory.DashPunctuation
            or UnicodeCategory.OpenPunctuation or UnicodeCategory.ClosePunctuation or UnicodeCategory.InitialQuotePunctuation
            or UnicodeCategory.FinalQuotePunctuation or UnicodeCategory.SpaceSeparator;
    }

    static bool IsBlank(char c) => c == ' ' || c == '\t' || c == '\u00A0' || c == '\u3000';

    void BuildSegments(ShapedText st, ReadOnlySpan<char> text)
    {
        int n = text.Length;
        LineBreaks.Find(text, breakBefore.AsSpan(0, n));
        int line = 0;
        for (int i = 0; i < n; i++)
        {
            // A "\n" belongs to the line it ends, and "\r" adds nothing, so "\r\n" counts once.
            // "a\n\nb" gives 0, 0, 1, 2.
            lineOfChar[i] = line;
            if (text[i] == '\n') line++;
        }
        int count = st.GlyphCount;
        // An empty text, or one of line breaks alone, ends with no segments, and Layout then
        // returns no lines.
        if (count == 0) return;
        // Breaks before the first glyph follow no segment, so they are counted apart: "\n\na"
        // gives 2.
        st.LeadingBreaks = lineOfChar[st.Cluster[0]];
        int segStart = 0;
        for (int g = 1; g <= count; g++)
        {
            int breaks = 0;
            bool cut = g == count;
            if (!cut)
            {
                int c0 = st.Cluster[g - 1], c1 = st.Cluster[g];
                if (c1 != c0)
                {
                    // Line breaks have no glyphs, so they show only as a jump in line number
                    // between neighbouring glyphs. Glyphs of one cluster are never parted.
                    breaks = lineOfChar[c1] - lineOfChar[c0];
                    cut = breaks > 0 || breakBefore[c1];
                }
            }
            if (!cut) continue;
            float width = 0, trailing = 0;
            for (int k = segStart; k < g; k++) width += st.Advance[k];
            // Walks back from the end and stops at the first glyph that is not blank. Advances
            // 0.5, 0.6, 0.25, 0.25 for "go" and two spaces give width 1.6 and trailing 0.5.
            for (int k = g - 1; k >= segStart && IsBlank(text[st.Cluster[k]]); k--) trailing += st.Advance[k];
            st.AddSegment(new Segment { GlyphStart = segStart, GlyphEnd = g, Width = width, Trailing = trailing, BreaksAfter = breaks });
            segStart = g;
        }
    }

    /// <summary>
    /// The fonts belong to whoever passed them in, so only the buffer is released.
    /// </summary>
    public void Dispose() => buffer.Dispose();
}
