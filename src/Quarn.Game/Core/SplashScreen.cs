using System.Collections;
using QuarnEngine;
using QuarnEngine.Content;
using QuarnEngine.Tweening;
using QuarnEngine.UI;

namespace Game;

/// <summary>
/// The studio's start-up pages, shown one after the other while the framework starts: each fades in, stays and
/// fades out, and the splash hides itself after the last. Boot goes on underneath; nothing waits for it.
/// </summary>
public class SplashScreen : Behaviour
{
    /// <summary>Draw order of the splash while it runs: above the consent and loading screens that start under it.</summary>
    public const int SORTING_ORDER = 1000;

    [TemplateField]
    private CanvasGroup[] SplashScreenObject = [];
    [TemplateField]
    private float SplashScreenDuration = 1.25f;
    [TemplateField]
    private float FadeDuration = 0.35f;
    // an opaque layer under the pages, shown until the last page is fully shown: the screens that start under the
    // splash stay hidden while the first page fades in, and the last page still fades out onto them
    [TemplateField]
    private RectTransform? Cover;
    private Action? OnFinish;

    /// <summary>The names of the template fields above, for whatever writes the template: they stay private.</summary>
    public static class TemplateFields
    {
        public const string Pages = nameof(SplashScreenObject);
        public const string PageDuration = nameof(SplashScreenDuration);
        public const string Fade = nameof(FadeDuration);
        public const string LaunchCover = nameof(Cover);
    }

    /// <summary>The pages, in the order shown.</summary>
    public IReadOnlyList<CanvasGroup> Pages => SplashScreenObject;

    /// <summary>Sets the pages and timings a scene would set; for scenes built in code.</summary>
    public void Configure(CanvasGroup[] pages, float splashScreenDuration = 1.25f, float fadeDuration = 0.35f, RectTransform? cover = null)
    {
        SplashScreenObject = pages ?? throw new ArgumentNullException(nameof(pages));
        SplashScreenDuration = splashScreenDuration;
        FadeDuration = fadeDuration;
        Cover = cover;
    }

    /// <summary>Shows the splash and runs its pages; <paramref name="onFinish"/> runs after the last has gone.</summary>
    public void StartSplashScreen(Action? onFinish)
    {
        OnFinish = onFinish;
        SceneObject.SetActive(true);
        var canvas = SceneObject.GetOrAddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SORTING_ORDER;
        foreach (var page in SplashScreenObject)
            if (page != null)
                page.Alpha = 0;
        Cover?.SceneObject.SetActive(true);
        StartRoutine(ShowPages());
    }

    private IEnumerator ShowPages()
    {
        int last = Array.FindLastIndex(SplashScreenObject, static p => p != null);
        for (int i = 0; i <= last; i++)
        {
            var page = SplashScreenObject[i];
            if (page == null)
                continue;
            page.TweenAlpha(1, FadeDuration);
            yield return Wait.Seconds(SplashScreenDuration + FadeDuration);
            if (i == last)
                Cover?.SceneObject.SetActive(false);
            page.TweenAlpha(0, FadeDuration);
            yield return Wait.Seconds(FadeDuration);
        }
        OnFinish?.Invoke();
        SceneObject.SetActive(false);
    }
}
