using Blastyard.Engine.Core;

namespace Blastyard.Game.UI.Framework;

/// <summary>
/// Base of every screen: sits on the root object of a screen template and is driven by <see cref="UIManager"/>
/// through five hooks. A screen tells the manager that its entrance or exit is over with
/// <see cref="PushFinished"/> / <see cref="PopFinished"/>, inside the hook or later.
/// </summary>
public abstract partial class UIScreen : Component
{
    /// <summary>Handler type of the two completion events.</summary>
    public delegate void ScreenDelegate(UIScreen screen);

    /// <summary>The identity the screen was pushed under.</summary>
    public Id? id { get; private set; }

    /// <summary>The template name it was made from; the manager's cache key.</summary>
    public string? PrefabName { get; private set; }

    /// <summary>A popped instance is deactivated and kept for reuse instead of destroyed.</summary>
    public bool keepCached;

    /// <summary>Give this screen's canvas the fixed order <see cref="overrideSortValue"/> instead of a managed one.</summary>
    public bool overrideManagedSorting;

    public int overrideSortValue;

    public event ScreenDelegate? onPushFinished;

    public event ScreenDelegate? onPopFinished;

    /// <summary>Called once per instance by the manager, right after the instance is made.</summary>
    public void Setup(Id screenId, string prefabName)
    {
        id = screenId;
        PrefabName = prefabName;
        OnSetup();
    }

    protected void PushFinished() => onPushFinished?.Invoke(this);

    protected void PopFinished() => onPopFinished?.Invoke(this);

    /// <summary>One-time set-up of a new instance; not run again when a cached instance comes back.</summary>
    public abstract void OnSetup();

    /// <summary>The screen is now on top of the stack; must call <see cref="PushFinished"/> once its entrance is done.</summary>
    public abstract void OnPush(Data? data);

    /// <summary>The screen has left the stack; must call <see cref="PopFinished"/> once its exit is done.</summary>
    public abstract void OnPop();

    public abstract void OnFocus();

    public abstract void OnFocusLost();
}
