using System.Numerics;
using ForestFeast.Engine;

namespace ForestFeast.Help;

/// <summary>
/// Captions: the line the guide is speaking, written large on a soft cream band at the bottom of the screen, in the
/// language it is spoken in (the text of its clip), one or two lines; when the guide names an animal, the animal's
/// picture stands beside its name. A caption comes in as its line starts, stays a moment after it ends and fades;
/// a new line replaces it at once. Whatever plays a line — the feeding cycle, the menu's greeting, the help — is
/// captioned, since the caption follows the clip that is heard.
/// </summary>
public class Captions : Component
{
    /// <summary>Reference-canvas layout: the band's bottom edge, the letters' height, the widest a line may be.</summary>
    public const float Bottom = 1068f, LetterSize = 74f, LineGap = 80f, Padding = 60f;
    public const float OneLineHeight = 126f, PictureWidth = 190f, PictureHeight = 170f;
    /// <summary>Seconds a caption stays after its line, and its fades.</summary>
    public const float Linger = 0.9f, FadeIn = 0.15f, FadeOut = 0.35f;

    /// <summary>The widest a line may be on the reference canvas; a longer line is broken in two.</summary>
    public float MostLineWidth = 1400f;
    /// <summary>The band, and its pictures: one per width and height (one line or two); the narrowest that holds
    /// the caption is shown.</summary>
    public UiImage Band;
    public (float Width, float Height, Sprite Picture)[] Bands;
    public UiText[] Lines;
    public UiImage Picture;
    /// <summary>The animals' pictures by their place among the names (the name clips' order).</summary>
    public Sprite[] AnimalPictures;

    private readonly Dictionary<AudioClip, string> _texts = new(ReferenceEqualityComparer.Instance);
    private AudioClip _shown;
    private float _alpha, _quietFor;

    public string ShownText { get; private set; }

    public override void OnStart() => Apply(0);

    public override void OnUpdate()
    {
        var (clip, text) = Spoken();
        float dt = Time.RealDeltaTime;
        if (clip != null)
        {
            _quietFor = 0;
            if (clip != _shown) Show(clip, text);
            _alpha = Math.Min(1, _alpha + dt / FadeIn);
        }
        else if (_shown != null)
        {
            _quietFor += dt;
            if (_quietFor > Linger) _alpha = Math.Max(0, _alpha - dt / FadeOut);
            if (_alpha <= 0) { _shown = null; ShownText = null; }
        }
        Apply(_alpha);
    }

    /// <summary>The line heard now with its text: of the lines playing, the one that started last.</summary>
    private (AudioClip, string) Spoken()
    {
        AudioSource latest = null;
        string text = null;
        foreach (var s in Runtime.AllComponents<AudioSource>())
        {
            if (!s.IsPlaying || s.Clip == null || !s.GameObject.Live || (latest != null && s.Position >= latest.Position)) continue;
            if (!_texts.TryGetValue(s.Clip, out var t)) _texts[s.Clip] = t = CaptionTable.TextOf(s.Clip);
            if (t == null) continue;
            (latest, text) = (s, t);
        }
        return (latest?.Clip, text);
    }

    private void Show(AudioClip clip, string text)
    {
        _shown = clip;
        ShownText = text;
        var lines = Layout.Split(text, MostLineWidth, t => Measure(t, LetterSize));
        float widest = lines.Max(t => Measure(t, LetterSize));
        float size = LetterSize * Math.Min(1, MostLineWidth / Math.Max(1, widest));
        float textWidth = widest * size / LetterSize;
        int animal = NameClipIndex(clip);
        bool picture = animal >= 0 && AnimalPictures != null && animal < AnimalPictures.Length && Picture != null;
        float height = OneLineHeight + (lines.Length - 1) * LineGap;
        float needed = textWidth + 2 * Padding + (picture ? PictureWidth : 0);
        int pick = PickBand(needed, height);
        float width = pick < 0 ? needed : Bands[pick].Width, bandHeight = pick < 0 ? height : Bands[pick].Height;
        float left = RenderContext.CanvasWidth / 2 - width / 2, top = Bottom - bandHeight;
        if (Band != null && pick >= 0)
        {
            var b = Bands[pick];
            Band.Sprite = b.Picture;
            // The picture holds the band and its shadow below it.
            Place(Band, left, top, width, bandHeight * b.Picture.Canvas.Y / b.Height);
        }
        float textLeft = left + (width - needed) / 2 + Padding + (picture ? PictureWidth : 0);
        float textCentre = textLeft + textWidth / 2;
        for (int i = 0; i < Lines.Length; i++)
        {
            var line = Lines[i];
            line.Text = i < lines.Length ? lines[i] : "";
            line.FontSize = size;
            float y = top + bandHeight / 2 + (i - (lines.Length - 1) / 2f) * LineGap;
            Place(line.GameObject.GetComponent<UiRect>(), textCentre, y, textWidth + 40, size * 1.3f, centred: true);
        }
        if (Picture != null)
        {
            Picture.Sprite = picture ? AnimalPictures[animal] : null;
            Place(Picture, left + (width - needed) / 2 + Padding * 0.6f, Bottom - PictureHeight - 10, PictureWidth, PictureHeight);
        }
    }

    /// <summary>The band picture for a caption: of the lowest bands tall enough, the narrowest wide enough (else the
    /// widest); -1 without any.</summary>
    private int PickBand(float width, float height)
    {
        int pick = -1;
        for (int i = 0; i < (Bands?.Length ?? 0); i++)
        {
            var b = Bands[i];
            if (b.Height < height - 0.5f) continue;
            if (pick < 0) { pick = i; continue; }
            var p = Bands[pick];
            bool fits = b.Width >= width, pickFits = p.Width >= width;
            if (b.Height < p.Height || (b.Height == p.Height && (fits && (!pickFits || b.Width < p.Width) || !fits && !pickFits && b.Width > p.Width)))
                pick = i;
        }
        return pick;
    }

    /// <summary>How wide a text is drawn with letters of <paramref name="size"/>: measured by the window, estimated without one.</summary>
    private float Measure(string text, float size) => Runtime.MeasureText?.Invoke(text, size) ?? Layout.Width(text) * size;

    /// <summary>The place of an animal's name clip ("Game/00_bear" … "Game/11_wolf") among the names, else -1.</summary>
    public static int NameClipIndex(AudioClip clip)
    {
        var key = clip?.FilePath == null ? null : CaptionTable.KeyOf(clip.FilePath);
        if (key == null || !key.Contains("/Game/", StringComparison.Ordinal)) return -1;
        var name = clip.Name;
        if (name.Length < 3 || name[2] != '_' || !int.TryParse(name.AsSpan(0, 2), out int i)) return -1;
        return i < AnimalTable.ByName.Count && AnimalTable.ByName[i].Stem == name[3..] ? i : -1;
    }

    private void Apply(float alpha)
    {
        if (Band != null) Band.Color = Band.Color.WithAlpha(alpha * 0.96f);
        if (Lines != null)
            foreach (var line in Lines) line.Color = line.Color.WithAlpha(alpha);
        if (Picture != null) Picture.Color = Picture.Color.WithAlpha(Picture.Sprite == null ? 0 : alpha);
    }

    private static void Place(UiImage image, float x, float y, float w, float h) =>
        Place(image?.GameObject.GetComponent<UiRect>(), x, y, w, h);

    /// <summary>Puts a rectangle at (x, y) on the reference canvas: its top left, or with <paramref name="centred"/> its middle.</summary>
    private static void Place(UiRect rect, float x, float y, float w, float h, bool centred = false)
    {
        if (rect == null) return;
        rect.Pivot = centred ? new Vector2(0.5f, 0.5f) : Vector2.Zero;
        rect.Position = new Vector2(x / RenderContext.CanvasWidth, y / RenderContext.CanvasHeight);
        rect.Size = new Vector2(w, h);
    }

    /// <summary>How wide a line is drawn, and where a line too wide for one row is broken into two.</summary>
    public static class Layout
    {
        /// <summary>An estimate of the width in letter heights: about half a letter height for a letter of an alphabet,
        /// a whole one for a Chinese or Japanese character (and for their wide punctuation).</summary>
        public static float Width(string text)
        {
            float w = 0;
            foreach (var r in text.EnumerateRunes()) w += Wide(r.Value) ? 1f : r.Value == ' ' ? 0.25f : 0.48f;
            return w;
        }

        private static bool Wide(int c) => c is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFF60 or >= 0x3000 and <= 0x303F;

        /// <summary>One line when it is at most <paramref name="most"/> wide (by <paramref name="width"/>), else two,
        /// broken at the space (or, in text without spaces, after the punctuation or between the characters) nearest the
        /// middle.</summary>
        public static string[] Split(string text, float most, Func<string, float> width)
        {
            float whole = width(text);
            if (whole <= most) return [text];
            int best = -1;
            float bestScore = float.MaxValue, half = whole / 2, em = whole / Math.Max(1, Width(text));
            for (int i = 1; i < text.Length - 1; i++)
            {
                bool space = text[i] == ' ';
                bool afterStop = "，。！？、".Contains(text[i - 1]);
                bool between = Wide(text[i - 1]) && Wide(text[i]) && !text.Contains(' ');
                if (!space && !afterStop && !between) continue;
                float score = MathF.Abs(width(text[..i]) - half) - (afterStop ? 1.5f * em : 0);
                if (score < bestScore) (bestScore, best) = (score, i);
            }
            if (best < 0) return [text];
            return [text[..best].TrimEnd(), text[best..].TrimStart()];
        }
    }
}
