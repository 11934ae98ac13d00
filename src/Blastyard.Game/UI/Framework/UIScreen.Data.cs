namespace Blastyard.Game.UI.Framework;

public abstract partial class UIScreen
{
    /// <summary>Named values handed to a screen with its push; values of any type, null allowed.</summary>
    public class Data
    {
        private readonly Dictionary<string, object?> _data;

        public Data() => _data = new Dictionary<string, object?>(StringComparer.Ordinal);

        public Data(int capacity) => _data = new Dictionary<string, object?>(capacity, StringComparer.Ordinal);

        /// <summary>Stores a value; a key that is already there is refused with an error and keeps its value.</summary>
        public void Add(string key, object? data) => _data.Add(key, data);

        public object? Get(string key)
        {
            if (!_data.TryGetValue(key, out var value))
                throw new KeyNotFoundException($"[TarrowUI.Screen.Data] No object found for key '{key}'");
            return value;
        }

        public bool TryGet(string key, out object? datum) => _data.TryGetValue(key, out datum);

        public T Get<T>(string key) => Cast<T>(key, Get(key));

        /// <summary>False for a missing key; a value of another type is an error, not a false.</summary>
        public bool TryGet<T>(string key, out T datum)
        {
            if (!_data.TryGetValue(key, out var value))
            {
                datum = default!;
                return false;
            }
            datum = Cast<T>(key, value);
            return true;
        }

        private static T Cast<T>(string key, object? value)
        {
            if (value is T t) return t;
            // A null is a fine value for anything that can hold one.
            if (value == null && default(T) == null) return default!;
            throw new InvalidCastException($"[TarrowUI.Screen.Data] Could not cast data object '{key}' to type '{typeof(T).Name}'");
        }
    }
}
