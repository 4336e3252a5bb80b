namespace QuarnEngine.Content;

/// <summary>One component of a template object: its type, how to make it, and the members to set.</summary>
internal sealed class TemplateComponent
{
    public TemplateComponent(TemplateNode node, Type type, Func<Component> create)
    {
        Node = node;
        Type = type;
        Create = create;
    }

    public TemplateNode Node { get; }

    public Type Type { get; }

    public Func<Component> Create { get; }

    public List<(TemplateMember Member, TemplateValue Value)> Fields { get; } = [];
}
