namespace QuarnPlatform.Desktop.Device;

/// <summary>The boxed arguments of one plugin call, read strictly by position and type.</summary>
internal readonly struct PluginArguments(string method, object[] args)
{
    public void Expect(int count)
    {
        if (args.Length != count)
            throw new ArgumentException($"{method} takes {count} arguments, got {args.Length}");
    }

    public T Get<T>(int index) => args[index] is T value
        ? value
        : throw new ArgumentException($"{method} argument {index} must be {typeof(T).Name}, got {args[index]?.GetType().Name ?? "null"}");

    /// <summary>A text argument; a null one reads as empty.</summary>
    public string Text(int index) => args[index] is null ? "" : Get<string>(index);
}
