using System.Globalization;
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;

namespace Blastyard.Game.Build;

/// <summary>
/// The edits build mode makes to a level: put down, move, turn, change and remove structures; barrels; the stock;
/// day or night; the framing. Every edit is checked before it lands: one the generator refuses (or that takes the
/// level past <see cref="BuildPlan.MaxPieces"/>) leaves the plan as it was and says why in <see cref="Refusal"/>.
/// Every edit that lands can be undone and redone.
/// </summary>
public sealed class BuildEditor
{
    private readonly GameEngine _engine;
    private readonly BuildHistory _history = new();
    private int[] _pieces;

    public BuildEditor(GameEngine engine, BuildPlan? plan = null)
    {
        _engine = engine;
        Plan = plan?.Clone() ?? new BuildPlan();
        _pieces = BuildCheck.CountPieces(engine, Plan.Structures);
    }

    /// <summary>The level as it stands; read it, change it only through the editor.</summary>
    public BuildPlan Plan { get; private set; }

    /// <summary>Why the last edit was refused; null once an edit lands.</summary>
    public BuildRefusal? Refusal { get; private set; }

    /// <summary>Pieces of each structure of <see cref="Plan"/>.</summary>
    public IReadOnlyList<int> Pieces => _pieces;

    public int TotalPieces => _pieces.Sum();

    public bool CanUndo => _history.CanUndo;

    public bool CanRedo => _history.CanRedo;

    /// <summary>Raised after the plan changed (an edit, an undo or a redo), so the view rebuilds it.</summary>
    public event Action? Changed;

    /// <summary>Puts down a new structure of <paramref name="kind"/> at a point of the ground; its index, or −1 when refused.</summary>
    public int Place(StructureKind kind, Vector3 position)
    {
        var seed = Plan.Structures.Count == 0 ? 1 : Plan.Structures.Max(s => s.Seed) + 1;
        var index = Plan.Structures.Count;
        return Apply(index, p => p.Structures.Add(StructureDefaults.For(kind, position with { Y = 0f }, seed))) ? index : -1;
    }

    /// <summary>Puts a copy of a structure down beside it (to its right, or wherever is free nearest); the copy's index, or −1 when refused.</summary>
    public int Duplicate(int structure)
    {
        if (!IsStructure(structure)) return -1;
        var original = Plan.Structures[structure];
        var copy = BuildPlan.Copy(original);
        copy.Seed = Plan.Structures.Max(s => s.Seed) + 1;
        var wanted = original.Position + new Vector3(2f * StructureSpacing.HalfSize(original).X, 0f, 0f);
        copy.Position = StructureSpacing.Free(Plan.Structures, -1, copy, wanted, wanted) with { Y = original.Position.Y };
        var index = Plan.Structures.Count;
        return Apply(index, p => p.Structures.Add(copy)) ? index : -1;
    }

    public bool Move(int structure, Vector3 position) => Edit(structure, d => d.Position = position with { Y = d.Position.Y });

    /// <summary>Turns a structure about its centre by quarter turns (positive: anticlockwise seen from above).</summary>
    public bool Turn(int structure, int quarterTurns) =>
        Edit(structure, d => d.RotationY = ((d.RotationY + 90f * quarterTurns) % 360f + 360f) % 360f);

    /// <summary>Changes a structure's settings; refused (and nothing changes) when the generator will not build the result.</summary>
    public bool Edit(int structure, Action<BuildingDescription> change)
    {
        if (!IsStructure(structure)) return false;
        return Apply(structure, p => change(p.Structures[structure]));
    }

    public bool Delete(int structure)
    {
        if (!IsStructure(structure)) return false;
        return Apply(-1, p => p.Structures.RemoveAt(structure));
    }

    public bool AddBarrel(Vector3 position) =>
        Plan.Barrels.Count < BuildPlan.MaxBarrels
            ? Apply(-1, p => p.Barrels.Add(position with { Y = BuildPlan.BarrelHeight }))
            : Refuse(-1, $"A level may have at most {BuildPlan.MaxBarrels} barrels.");

    public bool MoveBarrel(int barrel, Vector3 position) =>
        barrel >= 0 && barrel < Plan.Barrels.Count && Apply(-1, p => p.Barrels[barrel] = position with { Y = BuildPlan.BarrelHeight });

    public bool RemoveBarrel(int barrel) => barrel >= 0 && barrel < Plan.Barrels.Count && Apply(-1, p => p.Barrels.RemoveAt(barrel));

    /// <summary>Sets the bombs of one type; refused below 0 or when the stock would pass <see cref="BuildPlan.MaxBombs"/>.</summary>
    public bool SetStock(int bombType, int count)
    {
        if (bombType is < 0 or >= BuildPlan.BombTypes) return Refuse(-1, $"Stock: bomb type {bombType} is not one of 0 to {BuildPlan.BombTypes - 1}.");
        if (count < 0) return Refuse(-1, $"Stock[{bombType}] must be at least 0 (is {count}).");
        var total = Plan.Stock.Sum() - Plan.Stock[bombType] + count;
        if (total > BuildPlan.MaxBombs) return Refuse(-1, $"Stock: {total} bombs in all; a level holds at most {BuildPlan.MaxBombs}.");
        return Apply(-1, p => p.Stock[bombType] = count);
    }

    public bool SetNight(bool night) => Apply(-1, p => p.Night = night);

    /// <summary>The level's hint, one line (null or blank: none).</summary>
    public bool SetHint(string? hint)
    {
        var line = string.IsNullOrWhiteSpace(hint) ? null : hint.Trim();
        if (line != null && (line.Length > Gameplay.Hints.LevelHint.MaxLength || line.Contains('\n')))
            return Refuse(-1, $"Hint: one line of at most {Gameplay.Hints.LevelHint.MaxLength} characters.");
        return Apply(-1, p => p.Hint = line);
    }

    /// <summary>Takes the current view as the level's framing ("use this view").</summary>
    public bool UseView(BuildView view) => Apply(-1, p => p.View = view);

    public bool Undo() => Restore(_history.Undo(Plan));

    public bool Redo() => Restore(_history.Redo(Plan));

    /// <summary>Starts over from <paramref name="plan"/>, with no history.</summary>
    public void Reset(BuildPlan plan)
    {
        var pieces = BuildCheck.CountPieces(_engine, plan.Structures);
        Plan = plan.Clone();
        _pieces = pieces;
        _history.Clear();
        Refusal = null;
        Changed?.Invoke();
    }

    private bool IsStructure(int structure) =>
        structure >= 0 && structure < Plan.Structures.Count || Refuse(-1, $"There is no structure {structure} (the level has {Plan.Structures.Count}).");

    private bool Apply(int structure, Action<BuildPlan> change)
    {
        var next = Plan.Clone();
        change(next);
        int[] pieces;
        try
        {
            pieces = BuildCheck.CountPieces(_engine, next.Structures);
        }
        catch (ArgumentException e)
        {
            return Refuse(structure, e.Message);
        }
        var total = pieces.Sum();
        if (total > BuildPlan.MaxPieces)
            return Refuse(structure, string.Create(CultureInfo.InvariantCulture, $"The level would have {total:N0} pieces; it may have at most {BuildPlan.MaxPieces:N0}."));
        _history.Record(Plan);
        Plan = next;
        _pieces = pieces;
        Refusal = null;
        Changed?.Invoke();
        return true;
    }

    private bool Refuse(int structure, string message)
    {
        Refusal = new BuildRefusal(structure, message);
        Changed?.Invoke();
        return false;
    }

    private bool Restore(BuildPlan? plan)
    {
        if (plan == null) return false;
        Plan = plan;
        _pieces = BuildCheck.CountPieces(_engine, plan.Structures);
        Refusal = null;
        Changed?.Invoke();
        return true;
    }
}
