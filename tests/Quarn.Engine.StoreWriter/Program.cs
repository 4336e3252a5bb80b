// Writes a stream of values to a store, saving after each, and prints "saved <n>" once write n is durable.
// Usage: Quarn.Engine.StoreWriter <store path> [count]   (no count: until killed)
using QuarnEngine;
using QuarnEngine.Storage;

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Quarn.Engine.StoreWriter <store path> [count]");
    return 2;
}
var count = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue;
Log.Output = Console.Error;

using var store = KeyValueStore.Open(args[0]);
if (!store.IsPersistent)
    return 1;
for (var n = 0; n < count; n++)
{
    store.SetInt($"int{n}", n);
    store.SetString($"text{n}", $"value {n}");
    store.SetInt("last", n);
    if (!store.Save())
        return 1;
    Console.Out.WriteLine($"saved {n}");
}
return 0;
