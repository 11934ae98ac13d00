using System.Collections;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Game.Audio;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Gameplay.Bombs;

public sealed partial class BombManager
{
    /// <summary>Seconds between the explosions of two bombs placed one after the other.</summary>
    public const float CountDownStagger = 0.4f;

    /// <summary>Seconds from the detonator's press to the first explosion.</summary>
    public const float PressToExplosion = 0.25f;

    /// <summary>Seconds from the last detonation to the level's result, when nothing is falling by then.</summary>
    public const float ResultDelay = 3f;

    /// <summary>A piece slower than this, in metres a second, has stopped falling (where no camera shows the level).</summary>
    public const float SettledSpeed = 1f;

    /// <summary>A piece that moves less than this on screen in a frame (1/60 s) looks still to the player.</summary>
    public const float SettledPixels = 1f;

    /// <summary>Seconds every piece must stay slow before a building still falling at the result's moment is judged.</summary>
    public const float SettledFor = 0.5f;

    /// <summary>Seconds past the result's moment a falling building is waited for at most.</summary>
    public const float LongestFallWait = 10f;

    private bool _resultPending;
    private int _detonations;
    private float _lastDetonation;

    /// <summary>How many times the detonate control has set bombs off in this level.</summary>
    public int Detonations => _detonations;

    /// <summary>Bombs left in every stock together.</summary>
    public int BombsLeft
    {
        get
        {
            var n = 0;
            foreach (var count in NumberOfBombs) n += Math.Max(0, count);
            return n;
        }
    }

    /// <summary>
    /// Whether FINISH is on offer: bombs have gone off, some are left in the stock, none is placed and waiting, and
    /// the result is not on its way yet.
    /// </summary>
    public bool CanFinish => _detonations > 0 && !_resultPending && BombsLeft > 0 && !_activeBombs.Exists(static b => b.IsWaiting);

    /// <summary>
    /// FINISH: gives up the bombs left in the stock and has the level judged as if they had run out, by the result's
    /// own rule (three seconds after the last detonation, once the building looks still). False when not on offer.
    /// </summary>
    public bool Finish()
    {
        if (!CanFinish || !GameManager.IsLevelInPlay) return false;
        Array.Clear(NumberOfBombs);
        RaiseUpdateBombText();
        CheckForLevelEnd();
        return true;
    }

    /// <summary>A detonation found every stock empty: the level's result is on its way.</summary>
    public bool IsResultPending => _resultPending;

    /// <summary>Raised once when the level's result task starts (the detonate control hides then).</summary>
    public static NotificationList OnLevelResultPending = new();

    /// <summary>The detonate control: the detonator animates, and the placed bombs go off a moment later.</summary>
    public void PressDemolishButton()
    {
        // The 3D detonator only animates; a level without one still detonates.
        if (_explosiveDetonatorButton.Alive()) _explosiveDetonatorButton!.PressDemolishButton();
        // The quietest moment before the busiest: the blasts and the collapse come next.
        Engine.Collections.BeforeBurst();
        Invoke(ExplodeBombs, PressToExplosion);
    }

    private void ExplodeBombs()
    {
        _detonations++;
        _lastDetonation = Engine.Time.Time;
        PlaySound(SoundManager.Instance?.OnButtonPressedSound);
        for (var i = 0; i < _activeBombs.Count; i++) _activeBombs[i].BombCountDownDelay = (float)i * CountDownStagger;
        if (!OnDemolishButtonPressed.IsEmpty) OnDemolishButtonPressed.Raise();
        CheckForLevelEnd();
    }

    private void CheckForLevelEnd()
    {
        foreach (var n in NumberOfBombs)
            if (n >= 1) return;
        // One level, one result: a second press while the result is on its way changes nothing.
        if (_resultPending) return;
        _resultPending = true;
        if (!OnLevelResultPending.IsEmpty) OnLevelResultPending.Raise();
        StartTask(CheckLevelResultCor());
    }

    private IEnumerator CheckLevelResultCor()
    {
        // Counted from the last detonation, however long FINISH came after it.
        var wait = _lastDetonation + ResultDelay - Engine.Time.Time;
        if (wait > 0f) yield return new WaitSeconds(wait);
        // A tower still coming down is judged on where it lands, not on where it was at the moment.
        if (IsBuildingFalling())
        {
            var waited = 0f;
            var calm = 0f;
            while (calm < SettledFor && waited < LongestFallWait)
            {
                yield return null;
                waited += Engine.Time.DeltaTime;
                calm = IsBuildingFalling() ? 0f : calm + Engine.Time.DeltaTime;
            }
        }
        var passed = DemolitionManager.FragmentsActivatedPercentage >= DemolitionManager.StarThresholds[0];
        var hub = passed ? PelvarObserver.OnGameComplete : PelvarObserver.OnGameFail;
        if (!hub.IsEmpty) hub.Raise();
    }

    // What the player sees: a piece moving where the camera looks. Debris thrown off the picture keeps no one waiting.
    private static bool IsBuildingFalling() =>
        DemolitionManager.Instance is { } demolition && (Camera.Main is { } camera
            ? demolition.AnyPieceVisiblyMoving(camera, SettledPixels, 1f / 60f)
            : demolition.AnyPieceFasterThan(SettledSpeed));
}
