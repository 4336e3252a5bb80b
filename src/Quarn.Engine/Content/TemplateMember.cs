using System.Reflection;

namespace Quarn.Engine.Content;

/// <summary>One member of a component type that templates may set: a field, a property or an event.</summary>
internal sealed class TemplateMember
{
    private readonly FieldInfo? fieldInfo;
    private readonly PropertyInfo? propertyInfo;
    private readonly EventInfo? eventInfo;

    public TemplateMember(FieldInfo field)
    {
        this.fieldInfo = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    public TemplateMember(PropertyInfo property)
    {
        this.propertyInfo = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public TemplateMember(EventInfo @event)
    {
        this.eventInfo = @event;
        Name = @event.Name;
        Type = @event.EventHandlerType!;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>True for an event: a template adds handlers to it instead of setting it.</summary>
    public bool IsEvent => eventInfo != null;

    /// <summary>True when a live object's value can be read back (fields and readable properties).</summary>
    public bool CanRead => fieldInfo != null || propertyInfo?.GetMethod != null;

    public object? Get(object target) => fieldInfo != null ? fieldInfo.GetValue(target) : propertyInfo!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (eventInfo != null)
        {
            if (value is Delegate handler)
                eventInfo.AddEventHandler(target, handler);
        }
        else if (fieldInfo != null)
        {
            fieldInfo.SetValue(target, value);
        }
        else
        {
            propertyInfo!.SetValue(target, value);
        }
    }
}
