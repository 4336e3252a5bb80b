using System.Numerics;
using QuarnEngine.Rendering;

namespace QuarnEngine.UI;

/// <summary>Where an element is this frame, handed to graphics when they draw.</summary>
internal readonly struct ElementContext(Matrix3x2 world, Rect rect, float alpha, Rect clip)
{
    public readonly Matrix3x2 World = world;
    public readonly Rect Rect = rect;
    public readonly float Alpha = alpha;
    public readonly Rect Clip = clip;

    public Vector2 ToScreen(Vector2 local) => UiMath.WorldToScreen(Vector2.Transform(local, World));

    public void Quad(DrawList list, Rect local, Texture? texture, Rect source, Color color)
    {
        if (local.Width <= 0 || local.Height <= 0)
            return;
        list.AddQuad(texture, source,
            ToScreen(new Vector2(local.X, local.Y + local.Height)),
            ToScreen(new Vector2(local.X + local.Width, local.Y + local.Height)),
            ToScreen(new Vector2(local.X + local.Width, local.Y)),
            ToScreen(new Vector2(local.X, local.Y)),
            color, Clip);
    }

    /// <summary>How much one local unit is on screen, measured along the local y axis.</summary>
    public float VerticalScale => new Vector2(World.M21, World.M22).Length();

    /// <summary>Clockwise angle on screen of the local x axis.</summary>
    public float ScreenRotation => MathF.Atan2(-World.M12, World.M11);
}
