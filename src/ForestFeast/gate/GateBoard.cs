using System.Globalization;
using System.Numerics;
using ForestFeast.Engine;

namespace UI.AgeCheck;

/// <summary>Puts a fresh question on the gate: draws it, spells the expression with digit pictures, and puts the
/// three answers on the three answer buttons in a shuffled order, the right one bound to the right-answer handler.</summary>
public class GateBoard : Component
{
    /// <summary>Canvas pixels between the centres of neighbouring glyphs.</summary>
    public const float GlyphSpacing = 100f;

    public StringManager Quiz;
    public ClickQuiz Answering;
    /// <summary>Glyph images of the expression row, left to right; unused ones are hidden.</summary>
    public UiImage[] ExpressionGlyphs;
    public float ExpressionCentreX = 0.5f;
    public UiButton[] AnswerButtons;
    /// <summary>Per answer button, its glyph images (centred on the button).</summary>
    public UiImage[][] AnswerGlyphs;
    /// <summary>Digit pictures 0 to 9.</summary>
    public Sprite[] Digits;
    public Sprite Plus, Minus, EqualsSign, QuestionMark;

    /// <summary>The answer index shown on each button in the last draw (0 is the right answer).</summary>
    public int[] Shown = { 0, 1, 2 };

    public void Show()
    {
        if (Quiz == null) return;
        Quiz.LineUp();
        var expression = new List<Sprite>();
        foreach (var ch in Quiz.Question ?? "")
        {
            var s = Glyph(ch);
            if (s != null) expression.Add(s);
        }
        expression.Add(QuestionMark);
        Lay(ExpressionGlyphs, expression, ExpressionCentreX);

        // A shuffled order of the three answers over the three buttons.
        Shown = new[] { 0, 1, 2 };
        for (int i = Shown.Length - 1; i > 0; i--)
        {
            int j = Random.Range(0, i + 1);
            (Shown[i], Shown[j]) = (Shown[j], Shown[i]);
        }
        if (AnswerButtons == null) return;
        for (int b = 0; b < AnswerButtons.Length && b < Shown.Length; b++)
        {
            var button = AnswerButtons[b];
            if (button == null) continue;
            int answer = Shown[b];
            button.OnClick.Clear();
            if (Answering != null) button.OnClick.Add(answer == 0 ? Answering.RightAnswer : Answering.WrongAnswer);
            button.Label = answer == 0 ? "gate right answer" : "gate wrong answer";
            var glyphs = AnswerGlyphs != null && b < AnswerGlyphs.Length ? AnswerGlyphs[b] : null;
            var value = Quiz.Answers != null && answer < Quiz.Answers.Length ? Quiz.Answers[answer] : 0;
            var rect = button.GameObject.GetComponent<UiRect>();
            Lay(glyphs, Spell(value), rect?.Position.X ?? 0.5f, GlyphSpacing * 0.62f);
        }
    }

    /// <summary>The button that carries the right answer in the last draw.</summary>
    public UiButton RightButton
    {
        get
        {
            for (int b = 0; AnswerButtons != null && b < AnswerButtons.Length && b < Shown.Length; b++)
                if (Shown[b] == 0) return AnswerButtons[b];
            return null;
        }
    }

    private List<Sprite> Spell(int value)
    {
        var list = new List<Sprite>();
        foreach (var ch in value.ToString(CultureInfo.InvariantCulture))
        {
            var s = Glyph(ch);
            if (s != null) list.Add(s);
        }
        return list;
    }

    private Sprite Glyph(char ch) => ch switch
    {
        >= '0' and <= '9' when Digits != null && ch - '0' < Digits.Length => Digits[ch - '0'],
        '+' => Plus,
        '-' => Minus,
        '=' => EqualsSign,
        _ => null,
    };

    /// <summary>Shows the sprites on the first images, centred on <paramref name="centreX"/>, and hides the rest.</summary>
    private static void Lay(UiImage[] images, List<Sprite> sprites, float centreX, float spacing = GlyphSpacing)
    {
        if (images == null) return;
        float step = spacing / RenderContext.CanvasWidth;
        for (int i = 0; i < images.Length; i++)
        {
            var image = images[i];
            if (image == null) continue;
            bool used = i < sprites.Count && sprites[i] != null;
            image.Enabled = used;
            if (!used) continue;
            image.Sprite = sprites[i];
            var rect = image.GameObject.GetComponent<UiRect>();
            if (rect != null) rect.Position = new Vector2(centreX + (i - (sprites.Count - 1) / 2f) * step, rect.Position.Y);
        }
    }
}
