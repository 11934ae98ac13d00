/*
 * Checks a level's bomb setup by reading the templates' data, without making any bomb. The checks
 * run in order and the first broken rule throws, naming the field at fault. Later checks lean on
 * earlier ones: once the lengths match, one index means the same bomb type in both arrays.
 */
using Blastyard.Engine.Content;

namespace Blastyard.Game.Gameplay.Bombs;

public sealed partial class BombManager : IContentChecked
{
    // A stock without its template, or a template that would credit another type's stock, is the level file's fault.
    void IContentChecked.CheckContent()
    {
        if (NumberOfBombs.Length != _bombPrefabs.Length)
            throw new ArgumentException($"NumberOfBombs has {NumberOfBombs.Length} types but _bombPrefabs has {_bombPrefabs.Length} templates; they must match, type by type.", nameof(NumberOfBombs));
        for (var k = 0; k < NumberOfBombs.Length; k++)
            if (NumberOfBombs[k] < 0)
                throw new ArgumentException($"NumberOfBombs[{k}] is {NumberOfBombs[k]}; a stock is 0 or more.", nameof(NumberOfBombs));
        for (var k = 0; k < _bombPrefabs.Length; k++)
        {
            if (_bombPrefabs[k] is not { } template)
                throw new ArgumentException($"_bombPrefabs[{k}] is empty; every bomb type needs its template.", nameof(_bombPrefabs));
            string? bombComponent = null;
            // With several bomb components on the root, the last one listed wins.
            foreach (var name in template.RootComponentTypes)
                if (BombComponents.IsBomb(name)) bombComponent = name;
            if (bombComponent == null)
                throw new ArgumentException($"_bombPrefabs[{k}]: the template \"{template.Path}\" has no bomb component on its root.", nameof(_bombPrefabs));
            // An absent value counts as 0, so such a template passes only at index 0.
            var type = template.RootComponentInt(bombComponent, "_bombType") ?? 0;
            // Firing takes from the selected index, but a recall credits the bomb's own type: type
            // 2 at index 1 would drain stock 1 and refill stock 2.
            if (type != k)
                throw new ArgumentException($"_bombPrefabs[{k}]: the template \"{template.Path}\" is bomb type {type}, not {k}; template k must carry bomb type k.", nameof(_bombPrefabs));
        }
        // With no bomb types every selection fails, even 0.
        if (CurrentBombType < 0 || CurrentBombType >= NumberOfBombs.Length)
            throw new ArgumentException($"CurrentBombType {CurrentBombType} is outside 0 to {NumberOfBombs.Length - 1}.", nameof(CurrentBombType));
    }

    /// <summary>Which component names of a template are bombs.</summary>
    private static class BombComponents
    {
        /// <summary>
        /// Keyed by bare class name, so two concrete bombs sharing one would make ToDictionary
        /// throw.
        /// </summary>
        private static readonly Dictionary<string, Type> Bombs = typeof(BombBase).Assembly.GetTypes()
            .Where(t => typeof(BombBase).IsAssignableFrom(t) && !t.IsAbstract)
            .ToDictionary(t => t.Name, StringComparer.Ordinal);

        public static bool IsBomb(string name) => Bombs.ContainsKey(name);
    }
}
