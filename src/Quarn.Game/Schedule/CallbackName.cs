namespace Game;

/// <summary>A printable name for a callback: its method, or for a lambda the method that wrote it.</summary>
internal static class CallbackName
{
    public static string Of(Delegate? callback)
    {
        if (callback == null)
            return "null";
        var name = callback.Method.Name;
        // the compiler names a lambda "<Enclosing>b__0_1" (or "<Enclosing>g__Local|0_0" for a local function)
        if (name.Length > 1 && name[0] == '<')
        {
            int close = name.IndexOf('>');
            if (close > 1)
            {
                var enclosing = name[1..close];
                int bar = name.IndexOf('|', close);
                if (close + 3 < name.Length && name[close + 1] == 'g' && bar > close + 4)
                    return name[(close + 4)..bar];
                return enclosing + " (lambda)";
            }
        }
        return name;
    }
}
