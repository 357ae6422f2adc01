/*
 * Runs the opening as a chain of routines: Splash starts the fade-in, waits for the flag that it
 * sets at its end, holds the picture, then starts the fade-out. Both fades drive the same canvas
 * group's opacity, one step a frame. The fade-out, not Splash, ends the splash by hiding it or
 * loading the next scene.
 */
using System.Collections;
using Velnix;
using Wordvale.Engine.UI;

/// <summary>The splash at the start: fades a picture in, holds it, fades it out, then loads the next scene.</summary>
public class FadeInOutManager : BaseBehaviour
{
    public CanvasGroup? canvasGroup;
    public float duration = 1f;
    public float showImageTIme = 1f;

    /// <summary>The scene file loaded after the fade-out (a resource path such as "Scenes/Game"); empty hides the splash instead.</summary>
    public string nextSceneName = "";

    /// <summary>
    /// Set once the fade-in reaches full opacity; Splash waits on it, so setting it earlier cuts
    /// the wait short.
    /// </summary>
    public bool isCompleteFade;

    protected override void OnStart() => StartRoutine(Splash());

    private IEnumerator Splash()
    {
        FadeIn();
        yield return Wait.Until(() => isCompleteFade);
        yield return Wait.Seconds(showImageTIme);
        FadeOut();
    }

    public void FadeIn() => StartRoutine(FadeInRoutine());

    public void FadeOut() => StartRoutine(FadeOutRoutine());

    private IEnumerator FadeInRoutine()
    {
        var timer = 0f;
        SetOpacity(0f);
        // A duration of 0 or less skips the loop, so the division never meets zero and the picture
        // shows at once.
        while (timer < duration)
        {
            SetOpacity(timer / duration);
            yield return null;
            timer += Time.DeltaTime;
        }
        SetOpacity(1f);
        isCompleteFade = true;
    }

    private IEnumerator FadeOutRoutine()
    {
        var timer = 0f;
        SetOpacity(1f);
        while (timer < duration)
        {
            // With duration 2, a timer of 0.5 gives opacity 0.75.
            SetOpacity(1f - timer / duration);
            yield return null;
            timer += Time.DeltaTime;
        }
        SetOpacity(0f);
        if (nextSceneName.Length == 0)
        {
            SceneObject.SetActive(false);
            yield break;
        }
        if (Engine.Resources.Load<Template>(nextSceneName) is not { } scene)
        {
            EngineLog.Error($"[FadeInOutManager] No scene file '{nextSceneName}' to load after the splash.");
            yield break;
        }
        Engine.Scenes.Load(scene);
    }

    private void SetOpacity(float alpha)
    {
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = alpha;
        }
    }
}
