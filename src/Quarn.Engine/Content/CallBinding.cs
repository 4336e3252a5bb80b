using System.Reflection;

namespace QuarnEngine.Content;

/// <summary>
/// The target of a delegate made from a template: calls one public method of one component, with the event's
/// argument or a fixed one. A failing call is logged and the caller goes on.
/// </summary>
internal sealed class CallBinding(Component target, MethodInfo method, bool hasArgument, object? argument)
{
    private static readonly MethodInfo invoke0 = typeof(CallBinding).GetMethod(nameof(Invoke0))!;
    private static readonly MethodInfo invoke1 = typeof(CallBinding).GetMethod(nameof(Invoke1))!;

    public Component Target { get; } = target;

    public MethodInfo Method { get; } = method;

    public bool HasArgument { get; } = hasArgument;

    public object? Argument { get; } = argument;

    public Delegate CreateDelegate(Type delegateType)
    {
        var parameters = delegateType.GetMethod("Invoke")!.GetParameters();
        var bridge = parameters.Length == 0 ? invoke0 : invoke1.MakeGenericMethod(parameters[0].ParameterType);
        return Delegate.CreateDelegate(delegateType, this, bridge);
    }

    public void Invoke0() => Call(null);

    public void Invoke1<T>(T eventArgument) => Call(eventArgument);

    private void Call(object? eventArgument)
    {
        if (!Target.IsAttached)
            return;
        object?[] args = Method.GetParameters().Length == 0 ? [] : [HasArgument ? Argument : eventArgument];
        try
        {
            Method.Invoke(Target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Log.Exception(e.InnerException, $"{Target.GetType().Name}.{Method.Name} on '{Target.Name}'");
        }
    }
}
