using System.Globalization;
using System.Runtime.InteropServices;
using QuarnEngine;
using QuarnEngine.Rendering;
using QuarnEngine.UI;

namespace QuarnFramework.Debug;

// The three overlays of the GUI pass. Their numbers change every frame, but are shown a few times a second: each
// line is formatted into a reused buffer and drawn as its own label from a cache of texts already seen, so a
// frame allocates nothing once warm, and the frames between two refreshes draw the same picture.
public partial class DebugManager
{
    private const float MEGABYTE = 1048576f;

    private readonly OverlayText overlay = new();
    private readonly GuiStyle lineStyle = new();
    private readonly string[] frameLines = ["", "", ""];
    private readonly string[] eventLines = ["", "", "", "", ""];
    private string? shownVersion;
    private bool eventLinesMade;

    /// <summary>
    /// Draws the overlays; nothing before <see cref="Init"/> or while <see cref="showDebug"/> is off. Their texts
    /// are made again a few times a second (<see cref="OverlayText.RefreshSeconds"/>), and drawn as they are between.
    /// </summary>
    public void OnGUI()
    {
        if (!showDebug || !IsBuilt)
            return;
        double now = Time.RealSinceStartup;
        if (overlay.IsDue(now) || !ReferenceEquals(shownVersion, versionStr) || (showEventSystem && !eventLinesMade))
        {
            MakeOverlayLines();
            overlay.Refreshed(now);
        }
        DrawLines(fpsRect, fpsStyle, frameLines);
        if (showEventSystem && eventLinesMade)
            DrawLines(eventSystemRect, eventSystemStyle, eventLines);
        if (showDeviceInfo)
            Gui.Label(deviceInfoRect, deviceInfoStr, deviceInfoStyle);
    }

    /// <summary>Makes the overlays' texts at the next GUI pass, due or not.</summary>
    internal void RefreshOverlays() => overlay.Expire();

    private void MakeOverlayLines()
    {
        var buffer = overlay.Buffer;
        var lines = frameLines;
        shownVersion = versionStr;

        var w = new OverlayWriter(buffer);
        w.Append("Ver:");
        w.Append(versionStr);
        w.Append(" ");
        lines[0] = overlay.Intern(w.Written);
        w = new OverlayWriter(buffer);
        w.AppendFixed(deltaTime * 1000, 1);
        w.Append(" ms (");
        w.AppendFixed(1 / deltaTime, 0);
        w.Append(" fps)");
        lines[1] = overlay.Intern(w.Written);
        w = new OverlayWriter(buffer);
        w.Append("MEM ALLOC: ");
        w.Append((long)(GC.GetTotalMemory(false) / MEGABYTE));
        w.Append(" MB");
        lines[2] = overlay.Intern(w.Written);

        eventLinesMade = false;
        var events = showEventSystem ? EventSystem.Current : null;
        if (events == null)
            return;
        lines = eventLines;
        var pointer = Input.MousePosition;
        w = new OverlayWriter(buffer);
        w.Append("pointer ");
        w.AppendFixed(pointer.X, 0);
        w.Append(",");
        w.AppendFixed(pointer.Y, 0);
        lines[0] = overlay.Intern(w.Written);
        lines[1] = Named("over: ", events.Hovered);
        lines[2] = Named("pressed: ", events.Pressed);
        lines[3] = Named("dragging: ", events.Dragged);
        lines[4] = Named("selected: ", events.Selected);
        eventLinesMade = true;
    }

    /// <summary>The three lines of the frame-rate overlay as drawn this frame.</summary>
    public string FrameOverlayText() => string.Format(CultureInfo.InvariantCulture,
        "Ver:{0} \n{1:0.0} ms ({2:0.} fps)\nMEM ALLOC: {3} MB", versionStr, deltaTime * 1000, 1 / deltaTime, (long)(GC.GetTotalMemory(false) / MEGABYTE));

    private string Named(string label, SceneObject? target)
    {
        var buffer = overlay.Buffer.AsSpan();
        label.AsSpan().CopyTo(buffer);
        string name = target?.Name ?? "-";
        int length = Math.Min(name.Length, buffer.Length - label.Length);
        name.AsSpan(0, length).CopyTo(buffer[label.Length..]);
        return overlay.Intern(buffer[..(label.Length + length)]);
    }

    // One label a line, placed as the style would place the whole block in the rectangle.
    private void DrawLines(Rect rect, GuiStyle style, ReadOnlySpan<string> lines)
    {
        var face = style.Font ?? font ?? Fonts.Default;
        if (face == null)
            return;
        float lineHeight = TextEngine.Current.GetMetrics(face, style.FontSize).LineHeight;
        float block = lines.Length * lineHeight;
        float top = rect.Y + (rect.Height - block) * Vertical(style.Alignment);
        lineStyle.Alignment = Horizontal(style.Alignment);
        lineStyle.FontSize = style.FontSize;
        lineStyle.TextColor = style.TextColor;
        lineStyle.Font = face;
        lineStyle.Style = style.Style;
        lineStyle.Clip = style.Clip;
        for (int i = 0; i < lines.Length; i++)
            Gui.Label(new Rect(rect.X, top + i * lineHeight, rect.Width, lineHeight), lines[i], lineStyle);
    }

    private static float Vertical(Alignment alignment) => alignment switch
    {
        Alignment.UpperLeft or Alignment.UpperCenter or Alignment.UpperRight => 0,
        Alignment.MiddleLeft or Alignment.MiddleCenter or Alignment.MiddleRight => 0.5f,
        _ => 1,
    };

    private static Alignment Horizontal(Alignment alignment) => alignment switch
    {
        Alignment.UpperCenter or Alignment.MiddleCenter or Alignment.LowerCenter => Alignment.UpperCenter,
        Alignment.UpperRight or Alignment.MiddleRight or Alignment.LowerRight => Alignment.UpperRight,
        _ => Alignment.UpperLeft,
    };

    private static string DescribeDevice()
    {
        var memory = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
        return string.Format(CultureInfo.InvariantCulture,
            " OS : {0}\n CPU: {1} \n\t[{2} cores]\n GPU: {3} \n\t{4} \n\tVRAM: {5}MB\n RAM: {6}MB\n RES: {7}x{8}",
            Device.OperatingSystem, RuntimeInformation.ProcessArchitecture, Environment.ProcessorCount,
            "n/a", "n/a", 0, memory, Screen.Width, Screen.Height);
    }
}
