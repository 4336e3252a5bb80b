namespace Game;

public static partial class JsonHelper
{
    /// <summary>Carries an array through the record serialiser as its member "array".</summary>
    public class JsonWrapper<T>
    {
        /// <summary>The array.</summary>
        public T[] array = [];
    }
}
