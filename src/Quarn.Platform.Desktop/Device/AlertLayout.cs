using System.Numerics;
using QuarnEngine;
using QuarnEngine.UI;

namespace QuarnPlatform.Desktop.Device;

/// <summary>
/// Scales the alert canvas as the template scales its cards (its 450 x 800 design fitted into the screen), but
/// never below <see cref="MinimumScale"/>, so that text stays readable on a small window; what then does not fit
/// scrolls inside its card. Lays the cards out again when the screen changes.
/// </summary>
internal sealed class AlertLayout : Behaviour
{
    public static readonly Vector2 Design = new(450, 800);

    /// <summary>Smallest canvas scale: 18-unit body text stays at least 13.5 pixels high.</summary>
    public const float MinimumScale = 0.75f;

    private int width, height;
    private bool dirty = true;

    public Canvas Canvas { get; set; } = null!;

    public Action<Vector2>? Arrange { get; set; }

    public Action? Tick { get; set; }

    public static float ScaleFor(int screenWidth, int screenHeight) =>
        MathF.Max(MinimumScale, MathF.Min(screenWidth / Design.X, screenHeight / Design.Y));

    /// <summary>Lays the cards out now (a card shown in this frame is drawn in its place in this frame).</summary>
    public void Refresh()
    {
        dirty = true;
        Apply();
    }

    protected override void LateUpdate()
    {
        Tick?.Invoke();
        Apply();
    }

    private void Apply()
    {
        if (!dirty && width == Screen.Width && height == Screen.Height)
            return;
        dirty = false;
        width = Screen.Width;
        height = Screen.Height;
        float scale = ScaleFor(width, height);
        var scaler = SceneObject.GetComponent<CanvasScaler>()!;
        scaler.Mode = ScaleMode.ConstantPixelSize;
        scaler.ConstantScale = scale;
        Arrange?.Invoke(new Vector2(width / scale, height / scale));
    }
}
