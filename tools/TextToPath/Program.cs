// TextToPath: lays out lines of text with installed font files and writes them as SVG path art,
// so the game never needs a font to show a title or a label.
//
//   TextToPath --out title.svg --canvas 1400 360 --font Foo-Black.ttf --size 200 \
//              --text "{1}Forest {2}Feast" --fill "#9be15d:#3f9b2f" --fill "#ffd45a:#f28c1c" \
//              --round 6 --outline "#5a3418" --outline-width 14 --highlight 0.35 --fit 40
//
// Layers, bottom to top: shadow, outline, fills (one per {n} segment), highlight.

using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace TextToPath;

/// <summary>
/// What the command line asked for. A null Outline, ShadowColor, Fit or Baseline means the switch
/// was not given, and Render then skips that layer or falls back to its default placement.
/// </summary>
sealed class Options
{
    public string Out;
    public float CanvasW = 1400, CanvasH = 360;
    public readonly List<(string File, int Index)> Fonts = new();
    public float Size = 160;
    public string Text;
    public readonly List<string> Fills = new();
    public string Outline;
    public float OutlineWidth;
    public float Round;
    public float Highlight;
    public float HighlightEdge;
    public string ShadowColor;
    public float ShadowOpacity = 0.3f, ShadowDy;
    public float Wobble, Bounce;
    public float Tracking;
    public float LineHeight = 1.15f;
    public float? Fit;
    public float? Baseline;
    public float Precision = 1;
    public bool Verbose;
}

static class Program
{
    /// <summary>
    /// The SVG is built completely before the disk is touched, so a failed parse or render leaves
    /// an existing output file as it was. Argument errors print the usage and give 2; I/O and
    /// drawing errors give 1.
    /// </summary>
    static int Main(string[] args)
    {
        try
        {
            var o = Parse(args);
            var svg = Render(o);
            var dir = Path.GetDirectoryName(Path.GetFullPath(o.Out));
            Directory.CreateDirectory(dir);
            File.WriteAllText(o.Out, svg, new UTF8Encoding(false));
            return 0;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("TextToPath: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            Console.Error.WriteLine("TextToPath: " + e.Message);
            return 1;
        }
    }

    const string Usage = """
        usage: TextToPath --out FILE.svg --font FILE[:INDEX] [--font FALLBACK ...] --text TEXT [options]
          --canvas W H          canvas size (default 1400 360)
          --size PX             font size (default 160)
          --text TEXT           "\n" breaks lines; {N} switches to the N-th --fill (1-based)
          --fill C | C1:C2      flat colour or a top-to-bottom gradient; repeat for {N} segments
          --outline C           outline colour      --outline-width PX  outline thickness
          --round PX            grow the letters with round joins (softens corners, adds weight)
          --highlight A         white top highlight with opacity A (0..1)
          --highlight-edge PX   highlight only a PX deep rim along the top edges (for busy glyphs)
          --shadow C:A:DY       drop shadow colour, opacity, downward offset
          --wobble DEG          playful per-letter tilt    --bounce PX  per-letter up/down offset
          --tracking PX         extra space between letters
          --line-height F       line spacing in font sizes (default 1.15)
          --fit MARGIN          shrink to fit inside the canvas minus MARGIN on every side
          --baseline Y          put the first baseline at Y (no vertical centring)
          --precision N         decimals in path data (default 1)
        """;

    /// <summary>
    /// Reads the switches left to right. A repeated switch overwrites its earlier value, except
    /// --font and --fill, which add to their lists.
    /// </summary>
    static Options Parse(string[] a)
    {
        var o = new Options();
        for (int i = 0; i < a.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then lands on the next switch. The
            // value is taken whatever it looks like, which lets negative numbers through.
            string Next() => i + 1 < a.Length ? a[++i] : throw new ArgumentException($"{a[i]} needs a value");
            float F() => float.Parse(Next(), CultureInfo.InvariantCulture);
            switch (a[i])
            {
                case "--out": o.Out = Next(); break;
                case "--canvas": o.CanvasW = F(); o.CanvasH = F(); break;
                case "--font":
                {
                    var v = Next();
                    // Only a last run of digits after a colon counts as the index: fonts.ttc:2
                    // gives fonts.ttc and 2, while a name without such an ending is kept whole
                    // with index 0.
                    var m = Regex.Match(v, @"^(.*):(\d+)$");
                    o.Fonts.Add(m.Success ? (m.Groups[1].Value, int.Parse(m.Groups[2].Value)) : (v, 0));
                    break;
                }
                case "--size": o.Size = F(); break;
                case "--text": o.Text = Next().Replace("\\n", "\n"); break;
                case "--fill": o.Fills.Add(Next()); break;
                case "--outline": o.Outline = Next(); break;
                case "--outline-width": o.OutlineWidth = F(); break;
                case "--round": o.Round = F(); break;
                case "--highlight": o.Highlight = F(); break;
                case "--highlight-edge": o.HighlightEdge = F(); break;
                case "--shadow":
                {
                    var p = Next().Split(':');
                    if (p.Length != 3) throw new ArgumentException("--shadow wants COLOR:OPACITY:DY");
                    o.ShadowColor = Color(p[0]);
                    o.ShadowOpacity = float.Parse(p[1], CultureInfo.InvariantCulture);
                    o.ShadowDy = float.Parse(p[2], CultureInfo.InvariantCulture);
                    break;
                }
                case "--wobble": o.Wobble = F(); break;
                case "--bounce": o.Bounce = F(); break;
                case "--tracking": o.Tracking = F(); break;
                case "--line-height": o.LineHeight = F(); break;
                case "--fit": o.Fit = F(); break;
                case "--baseline": o.Baseline = F(); break;
                case "--precision": o.Precision = F(); break;
                case "--verbose": o.Verbose = true; break;
                case "-h" or "--help": Console.WriteLine(Usage); Environment.Exit(0); break;
                default: throw new ArgumentException($"unknown option {a[i]}");
            }
        }
        if (o.Out == null) throw new ArgumentException("--out is required");
        if (o.Text == null) throw new ArgumentException("--text is required");
        if (o.Fonts.Count == 0) throw new ArgumentException("at least one --font is required");
        if (o.Fills.Count == 0) o.Fills.Add("#5a3418");
        return o;
    }

    static string Color(string c)
    {
        if (!Regex.IsMatch(c, "^#[0-9a-fA-F]{6}$")) throw new ArgumentException($"colour '{c}' must be #rrggbb");
        return c.ToLowerInvariant();
    }

    // Per-letter tilt and lift, repeating; hand-picked so neighbours lean opposite ways.
    static readonly float[] TiltPattern = { -1f, 0.7f, -0.35f, 0.9f, -0.75f, 0.4f, -0.9f, 0.55f };
    /// <summary>
    /// Both tables hold factors from -1 to 1 that --wobble and --bounce multiply; the ninth letter
    /// starts again at the first entry. A positive lift moves a letter down, as y grows downwards.
    /// </summary>
    static readonly float[] LiftPattern = { 0.2f, -0.9f, 0.5f, -0.4f, 1f, -0.7f, 0.1f, -1f };

    /// <summary>
    /// Works in font pixels first, with the first baseline at y = 0 and each line centred on x = 0:
    /// glyphs are placed, grown and merged into one path per fill. Outline and shadow are derived
    /// from the merged shape, and one last matrix then puts the layers on the canvas as they are
    /// written.
    /// </summary>
    static string Render(Options o)
    {
        var fonts = new List<SKFont>();
        foreach (var (file, index) in o.Fonts)
        {
            if (!File.Exists(file)) throw new IOException($"font file not found: {file}");
            var tf = SKTypeface.FromFile(file, index) ?? throw new IOException($"cannot load font {file}:{index}");
            if (o.Verbose) Console.Error.WriteLine($"font {file}:{index} = {tf.FamilyName}");
            fonts.Add(new SKFont(tf, o.Size) { Subpixel = true, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None });
        }
        var main = fonts[0];
        var metrics = main.Metrics;
        float capHeight = metrics.CapHeight > 0 ? metrics.CapHeight : o.Size * 0.7f;

        var segments = new SKPath[o.Fills.Count];
        for (int s = 0; s < segments.Length; s++) segments[s] = new SKPath();
        SKPath highlight = o.Highlight > 0 ? new SKPath() : null;
        // Highlight: the upper part of a letter, pulled in from its edges (glyph coordinates, baseline at 0).
        float inset = Math.Max(o.Size * 0.035f, 1);
        // Covers what lies higher than 58% of the cap height: with a cap height of 140, from y =
        // -81.2 upwards. The invariant culture keeps a decimal comma out of the path data.
        var band = SKPath.ParseSvgPathData(string.Create(CultureInfo.InvariantCulture,
            $"M-100000 {-o.Size * 3}H100000V{-capHeight * 0.58f}H-100000Z"));

        var lines = o.Text.Split('\n');
        // Runs on across lines and skips white space, so the tilt and lift patterns do not restart
        // with a line.
        int letter = 0;
        for (int li = 0; li < lines.Length; li++)
        {
            float baseline = li * o.LineHeight * o.Size;
            var glyphs = new List<(SKPath Path, SKMatrix Place, int Segment)>();
            float x = 0;
            // Each line starts with the first fill again; a marker's choice does not carry over a
            // line break.
            int seg = 0;
            var line = lines[li];
            for (int ci = 0; ci < line.Length;)
            {
                // {2}Feast sets seg to 1 and skips three characters. Braces without a number
                // inside do not match and are drawn as text.
                var mk = Regex.Match(line.Substring(ci), @"^\{(\d+)\}");
                if (mk.Success)
                {
                    seg = int.Parse(mk.Groups[1].Value) - 1;
                    if (seg < 0 || seg >= segments.Length) throw new ArgumentException($"{{{seg + 1}}} has no matching --fill");
                    ci += mk.Length;
                    continue;
                }
                var rune = Rune.GetRuneAt(line, ci);
                var str = rune.ToString();
                ci += rune.Utf16SequenceLength;
                var font = fonts.FirstOrDefault(f => f.ContainsGlyph(rune.Value));
                if (font == null)
                    throw new InvalidOperationException($"no font has U+{rune.Value:X4} '{str}'");
                float adv = font.MeasureText(str);
                if (!Rune.IsWhiteSpace(rune))
                {
                    var p = font.GetTextPath(str, new SKPoint(0, 0));
                    float tilt = o.Wobble * TiltPattern[letter % TiltPattern.Length];
                    float lift = o.Bounce * LiftPattern[letter % LiftPattern.Length];
                    // The tilt turns the letter about its middle, in its own coordinates, so it
                    // has to come before the move to its place on the line.
                    var m = SKMatrix.CreateRotationDegrees(tilt, adv / 2, -capHeight / 2)
                        .PostConcat(SKMatrix.CreateTranslation(x, baseline + lift));
                    glyphs.Add((p, m, seg));
                    letter++;
                }
                x += adv + o.Tracking;
            }
            // The last letter's tracking is taken off again: two advances of 100 with a tracking
            // of 10 make 210, not 220. Centring needs this total, hence the second pass over the
            // glyphs.
            float width = x - (line.Length > 0 ? o.Tracking : 0);
            foreach (var (p, m, s) in glyphs)
            {
                var at = m.PostConcat(SKMatrix.CreateTranslation(-width / 2, 0));
                var grown = Grow(p, o.Round);
                if (highlight != null)
                {
                    // The stroke straddles the edge, so half its width eats inwards: at size 200
                    // the inset is 7 and a stroke 14 wide takes 7 off every side.
                    var inner = grown.Op(Stroke(grown, 2 * inset), SKPathOp.Difference) ?? new SKPath();
                    SKPath hl;
                    if (o.HighlightEdge > 0)
                    {
                        // Subtracting a copy moved down leaves the part near top edges: a stem 100
                        // high with an edge of 10 keeps its top 10.
                        var below = new SKPath(inner);
                        below.Offset(0, o.HighlightEdge);
                        hl = inner.Op(below, SKPathOp.Difference);
                    }
                    else hl = inner.Op(band, SKPathOp.Intersect);
                    if (hl != null && !hl.IsEmpty)
                    {
                        // The highlight gets the same matrix as its letter. Transform changes a
                        // path in place, so grown must not be moved until the highlight has been
                        // cut from it.
                        hl.Transform(in at);
                        highlight = Union(highlight, hl);
                    }
                }
                grown.Transform(in at);
                segments[s] = Union(segments[s], grown);
            }
        }

        var fill = new SKPath();
        // The outline grows from all segments together, so letters of different fills share one
        // contour. Its path covers the inside too, and the fills are painted over it.
        foreach (var s in segments) fill = Union(fill, s);
        var outline = o.Outline != null && o.OutlineWidth > 0 ? Grow(fill, o.OutlineWidth) : fill;
        SKPath shadow = null;
        if (o.ShadowColor != null)
        {
            shadow = new SKPath(outline);
            shadow.Offset(0, o.ShadowDy);
        }

        // Place on the canvas.
        var ink = outline.Bounds;
        if (shadow != null) ink = SKRect.Union(ink, shadow.Bounds);
        float scale = 1;
        if (o.Fit is float margin)
        {
            // With a 1400 x 360 canvas and a margin of 40, 1320 x 280 is left: ink of 1500 x 200
            // gives 0.88 and 1.4, so the scale is 0.88. Ink that already fits stays at 1.
            float sw = (o.CanvasW - 2 * margin) / ink.Width, sh = (o.CanvasH - 2 * margin) / ink.Height;
            scale = Math.Min(1, Math.Min(sw, sh));
        }
        float dx = o.CanvasW / 2 - (ink.MidX * scale);
        // The first baseline is at 0 before placing, so its shift is the wanted y itself, whatever
        // the scale.
        float dy = o.Baseline is float by ? by : o.CanvasH / 2 - ink.MidY * scale;
        var place = SKMatrix.CreateScale(scale, scale).PostConcat(SKMatrix.CreateTranslation(dx, dy));
        if (o.Verbose)
            Console.Error.WriteLine($"ink {ink.Width * scale:0.#} x {ink.Height * scale:0.#}, scale {scale:0.###}");

        var sb = new StringBuilder();
        string N(float v) => Num(v, 2);
        sb.Append($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{N(o.CanvasW)}\" height=\"{N(o.CanvasH)}\" viewBox=\"0 0 {N(o.CanvasW)} {N(o.CanvasH)}\">\n");
        var defs = new StringBuilder();
        var paint = new List<string>();
        // Keeps paint in step with segments, index by index, and checks each fill's colour, even
        // one the text does not use. A gradient spans the bounding box of its whole segment, not
        // of each letter.
        for (int s = 0; s < o.Fills.Count; s++)
        {
            var f = o.Fills[s].Split(':');
            if (f.Length == 1) paint.Add(Color(f[0]));
            else if (f.Length == 2)
            {
                var id = $"fill{s + 1}";
                defs.Append($"    <linearGradient id=\"{id}\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\">\n");
                defs.Append($"      <stop offset=\"0\" stop-color=\"{Color(f[0])}\"/>\n");
                defs.Append($"      <stop offset=\"1\" stop-color=\"{Color(f[1])}\"/>\n");
                defs.Append("    </linearGradient>\n");
                paint.Add($"url(#{id})");
            }
            else throw new ArgumentException($"--fill '{o.Fills[s]}' wants C or C1:C2");
        }
        if (defs.Length > 0) sb.Append("  <defs>\n").Append(defs).Append("  </defs>\n");

        // Paths go out in the order of the calls, later ones on top. It works on a copy because
        // Transform would change the layer itself.
        void Emit(SKPath p, string fillAttr, float opacity, float dropBelow = 0)
        {
            if (p == null || p.IsEmpty) return;
            var q = new SKPath(p);
            q.Transform(in place);
            var d = Svg(q, (int)o.Precision, dropBelow);
            if (d.Length == 0) return;
            sb.Append($"  <path d=\"{d}\" fill=\"{fillAttr}\"");
            if (q.FillType == SKPathFillType.EvenOdd) sb.Append(" fill-rule=\"evenodd\"");
            if (opacity < 1) sb.Append($" opacity=\"{Num(opacity, 3)}\"");
            sb.Append("/>\n");
        }

        if (shadow != null) Emit(shadow, o.ShadowColor, o.ShadowOpacity);
        if (o.Outline != null && o.OutlineWidth > 0) Emit(outline, Color(o.Outline), 1);
        for (int s = 0; s < segments.Length; s++) Emit(segments[s], paint[s], 1);
        // Specks under 6% of the scaled font size are left out: at size 200 and scale 0.88, under
        // 10.56 canvas pixels.
        if (highlight != null) Emit(highlight, "#ffffff", o.Highlight, o.Size * scale * 0.06f);
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    /// <summary>
    /// The area a round pen of this width covers along the contour, as a path to fill; half of it
    /// lies outside the shape, so Grow passes 2 * r.
    /// </summary>
    static SKPath Stroke(SKPath p, float width)
    {
        using var paint = new SKPaint
        {
            Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = SKStrokeCap.Round, IsAntialias = true,
        };
        return paint.GetFillPath(p) ?? new SKPath();
    }

    // The shape grown by r on every side, corners rounded.
    static SKPath Grow(SKPath p, float r) => r <= 0 ? Union(new SKPath(), p) : Union(p, Stroke(p, 2 * r));

    /// <summary>
    /// May hand back a itself, but not b: when a is empty, b is simplified into a new path. Grow
    /// relies on this to get a copy when r is 0, which Render can then transform. A failed union
    /// throws, and Main exits with 1.
    /// </summary>
    static SKPath Union(SKPath a, SKPath b)
    {
        if (b == null || b.IsEmpty) return a;
        if (a == null || a.IsEmpty) return b.Simplify() ?? new SKPath(b);
        return a.Op(b, SKPathOp.Union) ?? throw new InvalidOperationException("path union failed");
    }

    static string Num(float v, int decimals)
    {
        var r = Math.Round(v, decimals, MidpointRounding.AwayFromZero);
        if (r == 0) r = 0; // no "-0"
        return r.ToString("0." + new string('#', Math.Max(decimals, 1)), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Takes in the exponent, so 1.5E-05 is rounded as one number and not as 1.5 and -05.
    /// </summary>
    static readonly Regex NumberRx = new(@"-?\d*\.?\d+(?:[eE][-+]?\d+)?", RegexOptions.Compiled);

    // Path data with rounded numbers (ToSvgPathData gives full float precision),
    // leaving out contours smaller than dropBelow.
    static string Svg(SKPath p, int decimals, float dropBelow)
    {
        var raw = p.ToSvgPathData();
        if (dropBelow > 0)
        {
            // The lookahead splits before each M and keeps it, giving one piece per contour. The
            // longer side decides: at a limit of 10, a 12 x 3 piece stays and a 9 x 9 one goes.
            var kept = Regex.Split(raw, "(?=M)").Where(c =>
            {
                if (c.Trim().Length == 0) return false;
                var b = SKPath.ParseSvgPathData(c).Bounds;
                return Math.Max(b.Width, b.Height) >= dropBelow;
            });
            raw = string.Join(" ", kept);
        }
        var s = NumberRx.Replace(raw, m => Num(float.Parse(m.Value, CultureInfo.InvariantCulture), decimals));
        s = Regex.Replace(s, @"\s+", " ").Trim();
        // Command letters separate numbers by themselves: M 10 20 L 30 40 becomes M10 20L30 40,
        // and only the spaces between numbers stay.
        s = Regex.Replace(s, @" ?([MLQCZmlqcz]) ?", "$1");
        return s;
    }
}
