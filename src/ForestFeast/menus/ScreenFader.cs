using System.Collections;
using System.Numerics;
using ForestFeast.Engine;

namespace UI.Menu;

/// <summary>The curtain over the view: fades from its starting colour to clear when the scene begins, and to black
/// on "EndScene" (then loads the game 2 s later) or "FadeToMenu" (fade only).</summary>
public class ScreenFader : Component
{
    public const string ClickedLine = "clicked";
    public const float ChangeDelay = 2f;
    public const float ClearAlpha = 0.05f;
    public const float BlackAlpha = 0.95f;

    public UiImage FadeImg;
    public float fadeSpeed = 1.5f;
    public bool sceneStarting = true;
    public string SceneName = "";

    public override void OnCreate()
    {
        if (FadeImg != null) FadeImg.GameObject.LocalScale = new Vector3(Runtime.ScreenWidth, Runtime.ScreenHeight, 0);
    }

    public override void OnUpdate()
    {
        if (sceneStarting) StartScene();
    }

    public void EndScene()
    {
        sceneStarting = false;
        SceneName = Names.Scenes.Prototype;
        Invoke(nameof(ChangeScene), ChangeDelay);
        StartSequence(Fading);
    }

    public void FadeToMenu()
    {
        Log.Info(ClickedLine);
        sceneStarting = false;
        SceneName = Names.Scenes.Menu;
        StartSequence(Fading);
    }

    public IEnumerator Fading()
    {
        if (FadeImg == null) yield break;
        FadeImg.Enabled = true;
        // While the scene is being left nothing behind the curtain can be pressed (no pop-up over a black screen).
        FadeImg.RaycastTarget = true;
        while (true)
        {
            FadeToBlack();
            if (FadeImg.Color.A >= BlackAlpha) yield break;
            yield return null;
        }
    }

    private void FadeToClear()
    {
        if (FadeImg != null) FadeImg.Color = Rgba.Lerp(FadeImg.Color, Rgba.Clear, fadeSpeed * Time.DeltaTime);
    }

    private void FadeToBlack()
    {
        if (FadeImg != null) FadeImg.Color = Rgba.Lerp(FadeImg.Color, Rgba.Black, 2 * fadeSpeed * Time.DeltaTime);
    }

    private void StartScene()
    {
        FadeToClear();
        if (FadeImg == null || FadeImg.Color.A > ClearAlpha) return;
        FadeImg.Color = Rgba.Clear;
        FadeImg.Enabled = false;
        sceneStarting = false;
    }

    private void ChangeScene() => Runtime.LoadScene(SceneName);
}
