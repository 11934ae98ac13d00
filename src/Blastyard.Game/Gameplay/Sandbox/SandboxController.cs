using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Feedback;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Input;
using Blastyard.Game.Gameplay.Bombs;
using EngineCamera = Blastyard.Engine.Rendering.Camera;

namespace Blastyard.Game.Gameplay.Sandbox;

/// <summary>
/// Runs the physics sandbox: a click sets off a blast where the pointer's ray lands (the scene's explosive barrels
/// go off by themselves when a blast lets them go), R loads the scene again.
/// </summary>
public sealed class SandboxController : Component
{
    /// <summary>The sandbox's controls in a line, for whoever shows them.</summary>
    public const string Controls = "click: blast    R: rebuild";

    /// <summary>The sandbox that runs now (enabled), or null: the frame counters show its controls while there is one.</summary>
    public static SandboxController? Running { get; private set; }

    public float BlastRadius = 3f;

    public float BlastStrength = 30f;

    /// <summary>The bomb whose explosion a click sets off.</summary>
    public string BombTemplate = "Gameplay/Bombs/BombStandard";

    private CameraShake? _shake;
    private Template? _bomb;

    /// <summary>Blasts set off by clicks so far.</summary>
    public int Blasts { get; private set; }

    protected override void OnEnable() => Running = this;

    protected override void OnDisable()
    {
        if (Running == this) Running = null;
    }

    protected override void Start()
    {
        _shake = GetComponent<CameraShake>();
        _shake?.Initialize();
        _bomb = Engine.Resources.TryLoadTemplate(BombTemplate);
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.WasKeyPressed(Key.R) && Engine.Scenes.ActiveSceneIndex >= 0)
        {
            Engine.Scenes.LoadScene(Engine.Scenes.ActiveSceneIndex);
            return;
        }
        // Alt hands the mouse to the free-look camera, as it does in the levels.
        if (!input.WasPressed(PointerButton.Left) || Engine.UI.IsPointerOverGui() || input.IsKeyHeld(Engine.Touch.MouseHoldKey)) return;
        var camera = EngineCamera.Main;
        if (camera == null) return;
        if (Engine.Physics.Raycast(camera.ScreenPointToRay(input.PointerPosition), out var hit, camera.FarClip))
            Blast(hit.Point, BlastRadius, BlastStrength);
    }

    /// <summary>A bomb's explosion at a world point, blast sized as given: pieces in reach come loose and fly, with a shake.</summary>
    public void Blast(Vector3 point, float radius, float strength)
    {
        if (_bomb == null) return;
        Blasts++;
        InstantBomb.At(Engine, _bomb, point, Quaternion.Identity, radius, strength);
        _shake?.Play();
    }
}
