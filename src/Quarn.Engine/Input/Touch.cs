using System.Numerics;

namespace QuarnEngine;

/// <summary>One touch in the current frame, in screen pixels (origin top-left, y down).</summary>
/// <param name="FingerId">Stable id of the finger while it touches; the desktop's single touch is 0.</param>
/// <param name="Position">Where the finger is.</param>
/// <param name="DeltaPosition">How far it moved since the last frame.</param>
/// <param name="Phase">Its phase this frame.</param>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
