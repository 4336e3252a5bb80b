using System.Reflection;

namespace QuarnEngine.Content;

/// <summary>One member of a component type that templates may set: a field, a property or an event.</summary>
internal sealed class TemplateMember
{
    private readonly FieldInfo? fieldInfo;
    private readonly PropertyInfo? propertyInfo;
    private readonly EventInfo? eventInfo;
    private readonly MethodInfo? addListener;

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

    /// <summary>A member holding a listener list (a get-only property or read-only field whose type has <c>AddListener(handler)</c>).</summary>
    public TemplateMember(MemberInfo holder, MethodInfo addListener)
    {
        fieldInfo = holder as FieldInfo;
        propertyInfo = holder as PropertyInfo;
        this.addListener = addListener;
        Name = holder.Name;
        Type = addListener.GetParameters()[0].ParameterType;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>True for an event or a listener list: a template adds handlers to it instead of setting it.</summary>
    public bool IsEvent => eventInfo != null || addListener != null;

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
        else if (addListener != null)
        {
            if (value is Delegate handler && Get(target) is { } listeners)
                addListener.Invoke(listeners, [handler]);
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
