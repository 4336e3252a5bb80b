namespace QuarnEngine;

/// <summary>
/// The resets of class-wide state: every owner of a static that outlives one running world registers the one
/// method that puts it back to its start value, so that one call starts the process over (the test kit makes it
/// before every test). Owners register on first use, typically from their static constructor, so an owner that
/// was never touched needs no reset.
/// </summary>
public static class ClassState
{
    private static readonly Lock gate = new();
    [ProcessLifetime("the registry the resets are run from; owners register once, on first use")]
    private static readonly OrderedDictionary<Type, Action> resets = [];

    /// <summary>
    /// Registers <paramref name="reset"/> as the reset of the class-wide state of <paramref name="owner"/>.
    /// Registering an owner again keeps the first reset.
    /// </summary>
    public static void Register(Type owner, Action reset)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(reset);
        lock (gate)
            resets.TryAdd(owner, reset);
    }

    /// <summary>Forgets the reset of <paramref name="owner"/> (tests of the registry itself).</summary>
    internal static void Unregister(Type owner)
    {
        lock (gate)
            resets.Remove(owner);
    }

    /// <summary>The owners registered so far.</summary>
    internal static IReadOnlyCollection<Type> Owners
    {
        get
        {
            lock (gate)
                return [.. resets.Keys];
        }
    }

    /// <summary>True when <paramref name="owner"/> has registered a reset.</summary>
    internal static bool IsRegistered(Type owner)
    {
        lock (gate)
            return resets.ContainsKey(owner);
    }

    /// <summary>
    /// Runs every registered reset, in the order registered. A reset that throws does not stop the others; the
    /// failures come back together afterwards.
    /// </summary>
    internal static void ResetAll()
    {
        List<KeyValuePair<Type, Action>> all;
        lock (gate)
            all = [.. resets];
        List<Exception>? failures = null;
        foreach (var (owner, reset) in all)
        {
            try
            {
                reset();
            }
            catch (Exception e)
            {
                (failures ??= []).Add(new InvalidOperationException($"the reset of {owner} failed: {e.Message}", e));
            }
        }
        if (failures != null)
            throw new AggregateException("class-wide state could not be reset", failures);
    }
}
