using Quarn.Engine;
using Quarn.Engine.Tweening;
using Quarn.Engine.UI;

namespace Game;

/// <summary>
/// The loading screen. In this branch it only stands in for the start-up content download, which arrives with
/// its own work: <see cref="Init"/> reports the download finished at once, and <see cref="FadeOut"/> fades the
/// screen away when the game is ready.
/// </summary>
public class LoadingPanel : Behaviour
{
    /// <summary>Seconds of the fade at the end.</summary>
    public const float FADE_DURATION = 0.5f;

    public CanvasGroup? canvasGroup;
    public SceneObject? downloadTextContainer;
    public RichLabel? progressText;
    public Slider? progressBar;
    private Action? onDownloadFinish;
    private Action? onDownloadFail;

    public void Init(Action? inOnDownloadFinish, Action? inOnDownloadFail)
    {
        onDownloadFinish = inOnDownloadFinish;
        onDownloadFail = inOnDownloadFail;
        SceneObject.SetActive(true);
        if (progressBar != null)
            progressBar.Value = 0;
        StartDownload();
    }

    public void RetryDownload() => StartDownload();

    public void FadeOut()
    {
        if (canvasGroup == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        canvasGroup.TweenAlpha(0, FADE_DURATION).OnComplete(() => SceneObject.SetActive(false));
    }

    private void StartDownload()
    {
        Log.Info("Content download is not part of this build; using the content in place");
        if (progressBar != null)
            progressBar.Value = 1;
        downloadTextContainer?.SetActive(false);
        onDownloadFinish?.Invoke();
    }

    internal Action? FailCallback => onDownloadFail;
}
