namespace Game;

/// <summary>A JSON array carried as the one member "array" of an object.</summary>
public class Wrapper<T>
{
    public T[] array = [];
}
