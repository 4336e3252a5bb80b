/*
 * Holds the lookup tables of one clone, filled by TemplateBuilder's first passes and read when
 * member values are resolved.
 */
namespace QuarnEngine.Content;

/// <summary>What one instantiation made, for resolving references into the clone.</summary>
internal sealed class TemplateInstance
{
    public TemplateInstance(string templateName, int nodeCount, IAssetSource? source)
    {
        TemplateName = templateName;
        Objects = new SceneObject[nodeCount];
        Source = source;
    }

    public string TemplateName { get; }

    /// <summary>
    /// Indexed by TemplateNode.Index; a slot is null until its object is made.
    /// </summary>
    public SceneObject[] Objects { get; }

    public Dictionary<TemplateComponent, Component> Components { get; } = new(ReferenceEqualityComparer.Instance);

    public IAssetSource? Source { get; }
}
