namespace QuarnEngine.Content;

/// <summary>One object of a template: its name, own active flag, components and children.</summary>
internal sealed class TemplateNode
{
    public TemplateNode(string name, bool active, TemplateNode? parent)
    {
        Name = name;
        Active = active;
        Parent = parent;
    }

    public string Name { get; }

    public bool Active { get; }

    public TemplateNode? Parent { get; }

    /// <summary>Position in the pre-order walk of the template; the root is 0.</summary>
    public int Index { get; set; }

    public List<TemplateComponent> Components { get; } = [];

    public List<TemplateNode> Children { get; } = [];

    public TemplateNode? Child(string name)
    {
        foreach (var c in Children)
        {
            if (c.Name == name)
                return c;
        }
        return null;
    }
}
