using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Input;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;
using Blastyard.Game.Gameplay;
using EngineCamera = Blastyard.Engine.Rendering.Camera;

namespace Blastyard.Game.Build;

/// <summary>
/// Shows the level being built on the lot and lets the mouse shape it: a click on the lot puts down what the palette
/// holds, a click on a structure or barrel selects it and a drag moves it (one edit when the button comes up; a
/// structure snaps beside its neighbours, never into or behind them, over a footprint ghost of where it will stand),
/// Q and E or Shift and the wheel turn the selection a quarter, Ctrl+D duplicates it, Delete removes it, Ctrl+Z undoes
/// and Ctrl+Y or Ctrl+Shift+Z redoes. Every change rebuilds the pieces at once; a refused one leaves them and marks the structure red.
/// </summary>
public sealed class BuildStage : Component
{
    /// <summary>Footprints and barrels land on a grid of this step, in metres.</summary>
    public const float Snap = 0.5f;

    /// <summary>Pixels the mouse must travel with the button down before a click becomes a drag.</summary>
    public const float DragThreshold = 6f;

    public SceneObject? Day;

    public SceneObject? Night;

    public SceneObject? Rig;

    private SceneObject? _building, _barrels, _marker;
    private readonly List<(Transform Piece, Vector3 At)> _dragged = new();
    private Vector2 _pressAt;
    private Vector3 _grabGround, _grabFrom;
    private bool _pressed, _dragging;

    /// <summary>What a click on the empty lot puts down.</summary>
    public BuildTool Tool { get; set; }

    /// <summary>The selected structure, or −1.</summary>
    public int SelectedStructure { get; private set; } = -1;

    /// <summary>The selected barrel, or −1.</summary>
    public int SelectedBarrel { get; private set; } = -1;

    /// <summary>Raised when the selection or the tool changed (the panel shows the selection's settings).</summary>
    public event Action? SelectionChanged;

    private static BuildSession Session => BuildSession.Instance ?? throw new InvalidOperationException("Build mode needs the build session of the start-up scene.");

    private BuildEditor Editor => Session.Editor;

    public BuildCamera? Camera => Rig?.GetComponent<BuildCamera>();

    protected override void Start()
    {
        // The lot alone (a scene named on the command line) has no level to show: the session comes with the game.
        if (BuildSession.Instance == null)
        {
            Engine.Log.Error("Build mode opens from the main menu's BUILD or with --build; its lot alone has no level to show.");
            Enabled = false;
            return;
        }
        Editor.Changed += Rebuild;
        Editor.Changed += Reframe;
        Camera?.Show(Session.LastView ?? Editor.Plan.ViewOrFraming);
        Rebuild();
        _framedCorners = Corners();
    }

    protected override void OnDestroy()
    {
        if (BuildSession.Instance is { } session)
        {
            session.Editor.Changed -= Rebuild;
            session.Editor.Changed -= Reframe;
            if (Camera is { } camera) session.LastView = camera.CurrentView;
        }
    }

    public void Select(int structure, int barrel = -1)
    {
        SelectedStructure = structure;
        SelectedBarrel = structure >= 0 ? -1 : barrel;
        UpdateMarker();
        SelectionChanged?.Invoke();
    }

    public void ChooseTool(BuildTool tool)
    {
        Tool = tool;
        SelectionChanged?.Invoke();
    }

    /// <summary>Turns the selection a quarter (positive: anticlockwise seen from above).</summary>
    public void TurnSelected(int quarters)
    {
        if (SelectedStructure >= 0) Editor.Turn(SelectedStructure, quarters);
    }

    /// <summary>Puts a copy of the selected structure down beside it, and selects the copy.</summary>
    public void DuplicateSelected()
    {
        if (SelectedStructure >= 0 && Editor.Duplicate(SelectedStructure) is var copy and >= 0) Select(copy);
    }

    public void DeleteSelected()
    {
        if (SelectedStructure >= 0 && Editor.Delete(SelectedStructure)) Select(-1);
        else if (SelectedBarrel >= 0 && Editor.RemoveBarrel(SelectedBarrel)) Select(-1);
    }

    protected override void Update()
    {
        if (BuildSession.Instance == null) return;
        ReadKeys();
        ReadPointer();
    }

    private void ReadKeys()
    {
        var input = Engine.Input;
        var control = input.IsKeyHeld(Key.LeftControl) || input.IsKeyHeld(Key.RightControl);
        var shift = input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift);
        if (control && input.WasKeyPressed(Key.Z))
        {
            if (shift) Editor.Redo();
            else Editor.Undo();
            return;
        }
        if (control && input.WasKeyPressed(Key.Y))
        {
            Editor.Redo();
            return;
        }
        if (control && input.WasKeyPressed(Key.D))
        {
            DuplicateSelected();
            return;
        }
        if (control) return;
        if (input.WasKeyPressed(Key.Q)) TurnSelected(1);
        if (input.WasKeyPressed(Key.E)) TurnSelected(-1);
        if (input.WasKeyPressed(Key.Delete)) DeleteSelected();
        if (shift && input.Wheel != 0f) TurnSelected(Math.Sign(input.Wheel));
    }

    private void ReadPointer()
    {
        var input = Engine.Input;
        var at = input.PointerPosition;
        if (input.WasPressed(PointerButton.Left) && !input.IsKeyHeld(Key.LeftAlt) && !Engine.UI.IsPointerOverGui(at)) Press(at);
        if (_pressed && input.IsHeld(PointerButton.Left)) Drag(at);
        if (_pressed && input.WasReleased(PointerButton.Left)) Release(at);
    }

    private void Press(Vector2 at)
    {
        if (Ground(at) is not { } ground) return;
        _pressed = true;
        _dragging = false;
        _pressAt = at;
        _grabGround = ground;
        var structure = StructureUnder(at);
        var barrel = structure < 0 ? BarrelAt(ground) : -1;
        if (structure >= 0 || barrel >= 0)
        {
            Select(structure, barrel);
            _grabFrom = structure >= 0 ? Editor.Plan.Structures[structure].Position : Editor.Plan.Barrels[barrel];
            return;
        }
        _pressed = false;
        var point = Snapped(ground);
        if (Tool.Kind() is { } kind)
        {
            var placed = Editor.Place(kind, point);
            ChooseTool(BuildTool.Select);
            Select(placed);
        }
        else if (Tool == BuildTool.Barrel)
        {
            if (Editor.AddBarrel(point)) Select(-1, Editor.Plan.Barrels.Count - 1);
            ChooseTool(BuildTool.Select);
        }
        else Select(-1);
    }

    private void Drag(Vector2 at)
    {
        if (!_dragging && Vector2.Distance(at, _pressAt) < DragThreshold) return;
        if (Ground(at) is not { } ground) return;
        if (!_dragging)
        {
            _dragging = true;
            _lastFree = _grabFrom;
            _dragged.Clear();
            if (SelectedStructure >= 0 && _building?.GetComponent<FractureBody>() is { } root)
                foreach (var piece in root.Fragments)
                    if (piece.IsAlive && piece.Structure == SelectedStructure) _dragged.Add((piece.Transform, piece.Transform.LocalPosition));
        }
        var target = DragTarget(at, ground);
        var offset = target - _grabFrom;
        offset.Y = 0f;
        ShowGhost(target);
        // The pieces follow the mouse as they are; the generator builds them anew once the drag ends.
        foreach (var (piece, from) in _dragged) piece.LocalPosition = from + offset;
        if (SelectedBarrel >= 0 && _barrels != null && SelectedBarrel < _barrels.Transform.ChildCount)
            _barrels.Transform.GetChild(SelectedBarrel).Position = _grabFrom + offset;
        if (_marker != null) _marker.Transform.Position = _marker.Transform.Position with { X = _grabFrom.X + offset.X, Z = _grabFrom.Z + offset.Z };
    }

    private void Release(Vector2 at)
    {
        _pressed = false;
        if (!_dragging) return;
        _dragging = false;
        _dragged.Clear();
        HideGhost();
        var to = Ground(at) is { } ground ? DragTarget(at, ground) : _grabFrom;
        var moved = to.X != _grabFrom.X || to.Z != _grabFrom.Z;
        if (SelectedStructure >= 0 && moved) Editor.Move(SelectedStructure, to);
        else if (SelectedBarrel >= 0 && moved) Editor.MoveBarrel(SelectedBarrel, to);
        else Rebuild();
    }

    /// <summary>
    /// Where the dragged thing would land: the grid point the mouse has taken it to, and for a structure, beside the
    /// neighbour that point would put it into, or behind (the mouse over a neighbour points at the ground behind it).
    /// </summary>
    private Vector3 DragTarget(Vector2 screen, Vector3 ground)
    {
        var wanted = Snapped(_grabFrom + ground - _grabGround) with { Y = _grabFrom.Y };
        var plan = Editor.Plan;
        if (SelectedStructure < 0 || SelectedStructure >= plan.Structures.Count || EngineCamera.Main is not { } camera) return wanted;
        var d = plan.Structures[SelectedStructure];
        var ray = camera.ScreenPointToRay(screen);
        if (StructureSpacing.BesideWhatIsInTheWay(plan.Structures, SelectedStructure, d, ray, Vector3.Distance(ray.Origin, ground)) is { } beside)
            wanted = beside with { Y = _grabFrom.Y };
        _lastFree = StructureSpacing.Free(plan.Structures, SelectedStructure, d, wanted, _lastFree) with { Y = _grabFrom.Y };
        return _lastFree;
    }

    private Vector3 _lastFree;

    /// <summary>The footprint the dragged structure would stand on, flat on the ground, while the drag goes on.</summary>
    private void ShowGhost(Vector3 at)
    {
        var plan = Editor.Plan;
        if (SelectedStructure < 0 || SelectedStructure >= plan.Structures.Count)
        {
            HideGhost();
            return;
        }
        var d = plan.Structures[SelectedStructure];
        if (_ghost == null)
        {
            _ghost = new SceneObject("Footprint Ghost");
            var look = _ghost.AddComponent<MeshRenderer>();
            look.Mesh = Primitives.Cube;
            look.Color = new Color(0.35f, 0.75f, 1f, 0.45f);
            look.CastShadows = false;
            look.Unlit = true;
            look.ShownInReplay = false;
        }
        var (w, depth) = d.Kind == StructureKind.Round ? (d.Radius * 2, d.Radius * 2) : (d.Width * d.CellSize, d.Depth * d.CellSize);
        _ghost.Transform.Position = at with { Y = 0.03f };
        _ghost.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, d.RotationY * MathF.PI / 180f);
        _ghost.Transform.LocalScale = new Vector3(w, 0.03f, depth);
    }

    private void HideGhost()
    {
        if (_ghost != null) Engine.DestroyImmediate(_ghost);
        _ghost = null;
    }

    /// <summary>The footprint ghost shown while a structure is dragged; null otherwise.</summary>
    public SceneObject? Ghost => _ghost;

    private SceneObject? _ghost;

    private static Vector3 Snapped(Vector3 p) => new(MathF.Round(p.X / Snap) * Snap, 0f, MathF.Round(p.Z / Snap) * Snap);

    /// <summary>Where the ray through a screen point meets the ground, or null when it looks away from it.</summary>
    private static Vector3? Ground(Vector2 screen)
    {
        if (EngineCamera.Main is not { } camera) return null;
        var ray = camera.ScreenPointToRay(screen);
        if (ray.Direction.Y >= -1e-4f) return null;
        var t = -ray.Origin.Y / ray.Direction.Y;
        return t is > 0 and < 1000 ? ray.Origin + ray.Direction * t : null;
    }

    private int StructureUnder(Vector2 screen)
    {
        if (EngineCamera.Main is not { } camera) return -1;
        var mask = (1 << Engine.Layers.NameToLayer(GameLayers.Destructable)) | (1 << Engine.Layers.NameToLayer(GameLayers.Interior));
        if (!Engine.Physics.Raycast(camera.ScreenPointToRay(screen), out var hit, 1000f, mask)) return -1;
        return hit.Collider.SceneObject.GetComponent<FractureBody>() is { } piece && piece.Structure < Editor.Plan.Structures.Count ? piece.Structure : -1;
    }

    private int BarrelAt(Vector3 ground)
    {
        var barrels = Editor.Plan.Barrels;
        for (var i = 0; i < barrels.Count; i++)
            if (new Vector2(barrels[i].X - ground.X, barrels[i].Z - ground.Z).Length() < 0.6f) return i;
        return -1;
    }

    /// <summary>Shows the plan as it stands: the structures' pieces, the barrels, day or night, the selection.</summary>
    private void Rebuild()
    {
        var plan = Editor.Plan;
        if (SelectedStructure >= plan.Structures.Count) SelectedStructure = -1;
        if (SelectedBarrel >= plan.Barrels.Count) SelectedBarrel = -1;
        if (_building != null) Engine.DestroyImmediate(_building);
        _building = null;
        if (plan.Structures.Count > 0)
        {
            // Filled in while switched off, so it builds the plan's structures and not a default block first.
            var building = new SceneObject("Building");
            building.SetActive(false);
            building.AddComponent<FractureBody>();
            var generated = building.AddComponent<GeneratedBuilding>();
            generated.PieceTag = GameLayers.DestructableTag;
            generated.PieceLayer = GameLayers.Destructable;
            generated.InteriorLayer = GameLayers.Interior;
            generated.Structures = plan.Structures.Select(BuildPlan.Copy).ToArray();
            building.SetActive(true);
            _building = building;
        }
        if (_barrels != null) Engine.DestroyImmediate(_barrels);
        _barrels = new SceneObject("Barrels");
        foreach (var at in plan.Barrels) Barrel(at);
        Day?.SetActive(!plan.Night);
        Night?.SetActive(plan.Night);
        UpdateMarker();
        SelectionChanged?.Invoke();
    }

    /// <summary>Share of the window's height the build screen's top bars (and what was refused) take, and its palette at the bottom.</summary>
    public const float BarsTop = 0.29f, PaletteBottom = 0.13f;

    /// <summary>A building grown out of the view (its roof under the top bars, a wing off the side) is framed again.</summary>
    private void Reframe()
    {
        var corners = Corners();
        // Only a building that changed shape or place reframes: the stock, the light or USE THIS VIEW move no camera.
        if (corners.SequenceEqual(_framedCorners)) return;
        _framedCorners = corners;
        Camera?.Fit(corners, BarsTop, PaletteBottom);
    }

    private List<Vector3> _framedCorners = new();

    /// <summary>The corners of every structure's box, roofs included.</summary>
    private List<Vector3> Corners()
    {
        var corners = new List<Vector3>();
        foreach (var d in Editor.Plan.Structures)
        {
            var half = StructureSpacing.HalfSize(d);
            // A roof stands above the last storey: room for it too.
            var (low, high) = (d.Position.Y, d.Position.Y + StructureSpacing.Height(d) + 1.5f);
            foreach (var sx in new[] { -1f, 1f })
                foreach (var sz in new[] { -1f, 1f })
                {
                    corners.Add(new Vector3(d.Position.X + sx * half.X, low, d.Position.Z + sz * half.Y));
                    corners.Add(new Vector3(d.Position.X + sx * half.X, high, d.Position.Z + sz * half.Y));
                }
        }
        return corners;
    }

    private void Barrel(Vector3 at)
    {
        var barrel = new SceneObject("Barrel");
        barrel.Transform.SetParent(_barrels!.Transform, worldPositionStays: false);
        barrel.Transform.Position = at;
        barrel.Transform.LocalScale = new Vector3(0.8f, 1.1f, 0.8f);
        var look = barrel.AddComponent<MeshRenderer>();
        look.Mesh = Primitives.Cylinder;
        look.Color = new Color(0.78f, 0.2f, 0.16f);
    }

    /// <summary>A flat frame on the ground around the selection: yellow, or red while the last change to it was refused.</summary>
    private void UpdateMarker()
    {
        if (_marker != null) Engine.DestroyImmediate(_marker);
        _marker = null;
        var plan = Editor.Plan;
        var refused = Editor.Refusal is { Structure: >= 0 } r && r.Structure < plan.Structures.Count ? r.Structure : -1;
        var shown = refused >= 0 ? refused : SelectedStructure;
        Vector3 centre, size;
        float turn;
        if (shown >= 0)
        {
            var d = plan.Structures[shown];
            var (w, depth) = d.Kind == StructureKind.Round ? (d.Radius * 2, d.Radius * 2) : (d.Width * d.CellSize, d.Depth * d.CellSize);
            (centre, size, turn) = (d.Position, new Vector3(w + 0.6f, 0.02f, depth + 0.6f), d.RotationY);
        }
        else if (SelectedBarrel >= 0) (centre, size, turn) = (plan.Barrels[SelectedBarrel], new Vector3(1.3f, 0.02f, 1.3f), 0f);
        else return;
        _marker = new SceneObject("Selection");
        _marker.Transform.Position = centre with { Y = 0.02f };
        _marker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
        _marker.Transform.LocalScale = size;
        var color = refused >= 0 ? new Color(0.9f, 0.15f, 0.1f, 0.55f) : new Color(1f, 0.85f, 0.2f, 0.45f);
        var look = _marker.AddComponent<MeshRenderer>();
        look.Mesh = Primitives.Cube;
        look.Color = color;
        look.CastShadows = false;
        look.Unlit = true;
        look.ShownInReplay = false;
    }
}
