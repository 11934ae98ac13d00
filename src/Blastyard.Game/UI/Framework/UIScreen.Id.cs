namespace Blastyard.Game.UI.Framework;

public abstract partial class UIScreen
{
    /// <summary>
    /// The name a screen is known by. Ids are equal when their names are equal (case-sensitive), whatever their
    /// default template; an id never equals anything that is not an id.
    /// </summary>
    public class Id
    {
        private readonly string name;

        /// <summary>Template used when a push names none; may be null.</summary>
        public readonly string? defaultPrefabName;

        public Id(string name)
        {
            this.name = name;
        }

        public Id(string name, string? defaultPrefabName)
        {
            this.name = name;
            this.defaultPrefabName = defaultPrefabName;
        }

        public override bool Equals(object? obj) => obj is Id other && string.Equals(name, other.name, StringComparison.Ordinal);

        public override int GetHashCode()
        {
            if (name == null) throw new InvalidOperationException("A screen id without a name cannot be hashed.");
            return name.GetHashCode(StringComparison.Ordinal);
        }

        public override string ToString() => name;

        public static bool operator ==(Id? x, Id? y) => x is null ? y is null : x.Equals(y);

        public static bool operator !=(Id? x, Id? y) => !(x == y);
    }
}
