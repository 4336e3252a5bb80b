namespace QuarnEngine;

/// <summary>Edge widths in pixels, used to slice a sprite into nine parts.</summary>
public readonly record struct Border(float Left, float Bottom, float Right, float Top);
