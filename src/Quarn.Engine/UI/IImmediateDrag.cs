namespace QuarnEngine.UI;

/// <summary>Marks drag handlers (sliders, scrollbars) whose drag begins with the first move, without the threshold.</summary>
internal interface IImmediateDrag;
