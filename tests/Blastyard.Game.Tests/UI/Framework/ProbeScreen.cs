using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.Tests.UI.Framework;

/// <summary>A screen that writes every hook into <see cref="Log"/> and can hold its transitions open.</summary>
public class ProbeScreen : UIScreen
{
    public static readonly List<string> Log = new();

    public bool finishPush = true;
    public bool finishPop = true;

    /// <summary>Set-up throws, as a template with a broken reference would.</summary>
    public bool failSetup;

    public int SetupCount { get; private set; }

    public Data? LastData { get; private set; }

    /// <summary>Runs inside <see cref="OnPush"/> before the screen reports its entrance done.</summary>
    public Action<ProbeScreen>? DuringPush;

    public override void OnSetup()
    {
        SetupCount++;
        Log.Add($"{id}.OnSetup");
        if (failSetup) throw new InvalidOperationException("set-up failed on purpose");
    }

    public override void OnPush(Data? data)
    {
        LastData = data;
        Log.Add($"{id}.OnPush");
        DuringPush?.Invoke(this);
        if (finishPush) PushFinished();
    }

    public override void OnPop()
    {
        Log.Add($"{id}.OnPop");
        if (finishPop) PopFinished();
    }

    public override void OnFocus() => Log.Add($"{id}.OnFocus");

    public override void OnFocusLost() => Log.Add($"{id}.OnFocusLost");

    public void FinishPush() => PushFinished();

    public void FinishPop() => PopFinished();
}

/// <summary>Another screen type, for typed lookups.</summary>
public sealed class OtherProbeScreen : ProbeScreen;
