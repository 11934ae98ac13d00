using System.Numerics;
using System.Text;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;

namespace Blastyard.Game.UI.Framework;

/// <summary>
/// Owns every screen: a stack (top first), a queue of push and pop requests run one at a time, and a cache of
/// popped screens kept for reuse. A request that starts a screen's entrance or exit holds the queue until the
/// screen reports that it is done; a report from inside the hook runs the next request right there.
/// Screens are made from the templates "Screen_" + id name under <see cref="resourcePrefabDirectory"/>, as
/// children of <see cref="rootCanvas"/>; later children draw above and get the pointer first.
/// </summary>
public sealed partial class UIManager : Component
{
    public const string Version = "1.0.0";

    public enum State
    {
        Ready = 0,
        Push = 1,
        Pop = 2,
    }

    public delegate void PushedDelegate(UIScreen screen);

    public delegate void PoppedDelegate(UIScreen.Id id);

    public static UIManager? I { get; private set; }

    public string resourcePrefabDirectory = "";

    public Canvas? rootCanvas;

    /// <summary>Every executed push re-applies the canvas order of the screens.</summary>
    public bool inputOrderFixEnabled = true;

    private CanvasScaler? _rootCanvasScalar;
    private Dictionary<string, UIScreen>? _cache;
    private Queue<QueuedScreen>? _queue;
    private List<UIScreen>? _stack;
    private State _state;
    private PushedDelegate? _activePushCallback;
    private PoppedDelegate? _activePopCallback;

    /// <summary>The screens on the stack, top first (a copy).</summary>
    public IReadOnlyList<UIScreen> Stack => _stack?.ToArray() ?? [];

    private IReadOnlyList<string> StackNames() => _stack?.Select(static s => s.id?.ToString() ?? "?").ToList() ?? [];

    /// <summary>Requests waiting to run.</summary>
    public int QueueCount => _queue?.Count ?? 0;

    public State CurrentState => _state;

    protected override void Awake()
    {
        if (!I.Alive())
        {
            I = this;
            // Tools outside the game (the UI dump) read the stack through the UI toolkit.
            Engine.UI.ScreenStackProvider = StackNames;
        }
        Engine.Log.Info("[UIManager] Version: " + Version);
        var canvasObject = rootCanvas?.SceneObject
            ?? throw new InvalidOperationException($"UIManager on '{Transform.Path}' has no root canvas set.");
        _rootCanvasScalar = canvasObject.GetComponent<CanvasScaler>()
            ?? throw new InvalidOperationException($"{canvasObject.Name} must have a CanvasScalar component attached to it for UIManager.");
        _cache = new Dictionary<string, UIScreen>(StringComparer.Ordinal);
        _queue = new Queue<QueuedScreen>();
        _stack = new List<UIScreen>();
        _state = State.Ready;
        // Screens come only from templates: whatever was left under the canvas at design time goes.
        foreach (var child in canvasObject.Transform.Children.ToArray()) Destroy(child.SceneObject);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(I, this)) return;
        I = null;
        if (Engine.UI.ScreenStackProvider == StackNames) Engine.UI.ScreenStackProvider = null;
    }

    /// <summary>The root canvas scaler's reference resolution.</summary>
    public Vector2 ReferenceResolution => _rootCanvasScalar!.ReferenceResolution;

    // Requests.

    public void QueuePush(UIScreen.Id? id)
    {
        if (id is null) return;
        QueuePush(id, null, "Screen_" + id, null);
    }

    public void QueuePush(UIScreen.Id id, UIScreen.Data? data) => QueuePush(id, data, TemplateNameOf(id), null);

    public void QueuePush(UIScreen.Id id, PushedDelegate? callback) => QueuePush(id, null, TemplateNameOf(id), callback);

    public void QueuePush(UIScreen.Id id, UIScreen.Data? data, PushedDelegate? callback) => QueuePush(id, data, TemplateNameOf(id), callback);

    /// <summary>Queues a push; with no template name the id's default template is used.</summary>
    public void QueuePush(UIScreen.Id id, UIScreen.Data? data, string? prefabName, PushedDelegate? callback = null)
    {
        ArgumentNullException.ThrowIfNull(id);
        prefabName ??= id.defaultPrefabName;
        if (GetScreen(id) != null)
        {
            Engine.Log.Warning($"Screen {id} already exists in the stack. Ignoring push request.");
            return;
        }
        Queue.Enqueue(new QueuedScreenPush(id, data, prefabName, callback));
        RunQueue();
    }

    /// <summary>Queues a pop of the current top screen; nothing happens on an empty stack.</summary>
    public void QueuePop(PoppedDelegate? callback = null)
    {
        var stack = Stack_;
        if (stack.Count == 0) return;
        Queue.Enqueue(new QueuedScreenPop(stack[0].id!, callback));
        RunQueue();
    }

    /// <summary>Queues pops down to the screen with this id, and of it too when <paramref name="include"/> is set.</summary>
    public void QueuePopTo(UIScreen.Id id, bool include, PoppedDelegate? callback = null)
    {
        var found = false;
        // A snapshot: a callback given without include may already start requests of its own.
        foreach (var screen in Stack_.ToArray())
        {
            if (screen.id != id)
            {
                Queue.Enqueue(new QueuedScreenPop(screen.id!, null));
                continue;
            }
            found = true;
            if (include) Queue.Enqueue(new QueuedScreenPop(screen.id!, callback));
            else callback?.Invoke(screen.id!);
            break;
        }
        if (!found) Engine.Log.Warning($"[UIManager] {id} was not in the stack. All screens have been popped.");
        RunQueue();
    }

    /// <summary>Queues a pop of every screen, top first.</summary>
    public void AllScreensPop()
    {
        var stack = Stack_;
        if (stack.Count == 0) return;
        foreach (var screen in stack) Queue.Enqueue(new QueuedScreenPop(screen.id!, null));
        RunQueue();
    }

    // Queries.

    public UIScreen? GetTopScreen() => Stack_.Count > 0 ? Stack_[0] : null;

    /// <summary>The first screen from the top with an equal id; only the stack is searched.</summary>
    public UIScreen? GetScreen(UIScreen.Id? id)
    {
        foreach (var screen in Stack_)
            if (screen.id == id) return screen;
        return null;
    }

    /// <summary>As <see cref="GetScreen(UIScreen.Id?)"/>; a match of another screen type is an error.</summary>
    public T? GetScreen<T>(UIScreen.Id id) where T : UIScreen
    {
        var screen = GetScreen(id);
        return screen == null ? null : (T)screen;
    }

    /// <summary>Runs the next queued request if nothing is in progress (the queue normally drives itself).</summary>
    public void OnUpdate() => RunQueue();

    /// <summary>Shows or hides the whole UI at once through a canvas group on the root canvas.</summary>
    public void SetVisibility(bool visible)
    {
        var obj = rootCanvas!.SceneObject;
        var group = obj.GetComponent<CanvasGroup>() ?? obj.AddComponent<CanvasGroup>();
        group.Alpha = visible ? 1f : 0f;
        group.Interactable = visible;
        group.BlocksRaycasts = visible;
    }

    public bool IsVisible()
    {
        var group = rootCanvas!.SceneObject.GetComponent<CanvasGroup>();
        return group == null || (group.Alpha > 0f && group.Interactable && group.BlocksRaycasts);
    }

    // The queue.

    private List<UIScreen> Stack_ => _stack ?? throw NotReady();

    private Queue<QueuedScreen> Queue => _queue ?? throw NotReady();

    private InvalidOperationException NotReady() =>
        new($"UIManager on '{Transform.Path}' could not start (see the error at its creation) and cannot serve requests.");

    private static string TemplateNameOf(UIScreen.Id id)
    {
        ArgumentNullException.ThrowIfNull(id);
        return "Screen_" + id;
    }

    private void RunQueue()
    {
        if (CanExecuteNextQueueItem()) ExecuteNextQueueItem();
    }

    private bool CanExecuteNextQueueItem() => _state == State.Ready && _queue is { Count: > 0 };

    private void ExecuteNextQueueItem()
    {
        var request = _queue!.Dequeue();
        if (request is QueuedScreenPush push) ExecutePush(push);
        else ExecutePop((QueuedScreenPop)request);
    }

    private void ExecutePush(QueuedScreenPush request)
    {
        UIScreen screen;
        if (request.prefabName != null && _cache!.Remove(request.prefabName, out var cached))
        {
            cached.Transform.SetAsLastSibling();
            cached.SceneObject.SetActive(true);
            screen = cached;
        }
        else
        {
            screen = Instantiate(request);
            try
            {
                screen.Setup(request.id, request.prefabName!);
            }
            catch (Exception e)
            {
                // Half set up and never on the stack, it must not stay on the canvas, shown and clickable.
                Engine.DestroyImmediate(screen.SceneObject);
                throw new InvalidOperationException($"Screen {request.id} could not be set up: {e.Message}", e);
            }
        }

        if (inputOrderFixEnabled) UpdateSortOrderOverrides();
        GetTopScreen()?.OnFocusLost();
        _state = State.Push;
        _stack!.Insert(0, screen);
        _activePushCallback = request.callback;
        screen.onPushFinished += HandlePushFinished;
        screen.OnPush(request.data);
        // A push that finished inside OnPush may already have run later requests: focus only what is still on top.
        if (_queue!.Count == 0 && ReferenceEquals(GetTopScreen(), screen)) screen.OnFocus();
    }

    private UIScreen Instantiate(QueuedScreenPush request)
    {
        if (string.IsNullOrEmpty(request.prefabName))
            throw new InvalidOperationException($"Screen {request.id} has no template name to load.");
        var path = ResourceStore.Combine(resourcePrefabDirectory, request.prefabName);
        var template = Engine.Resources.LoadTemplate(path);
        var instance = Engine.Resources.Instantiate(template, rootCanvas!.Transform);
        var screen = instance.GetComponent<UIScreen>();
        if (screen == null)
        {
            Engine.DestroyImmediate(instance);
            throw new InvalidOperationException($"Screen template \"{path}\" has no screen component on its root object.");
        }
        return screen;
    }

    private void ExecutePop(QueuedScreenPop request)
    {
        var top = GetTopScreen();
        if (top == null || top.id != request.id)
            throw new InvalidOperationException(
                $"The top screen does not match the queued pop. TopScreen: {top?.id?.ToString() ?? "(none)"}, QueuedPop: {request.id}");
        top.OnFocusLost();
        _state = State.Pop;
        _stack!.RemoveAt(0);
        if (_stack.Count > 0 && _queue!.Count == 0) _stack[0].OnFocus();
        _activePopCallback = request.callback;
        top.onPopFinished += HandlePopFinished;
        top.OnPop();
    }

    private void HandlePushFinished(UIScreen screen)
    {
        screen.onPushFinished -= HandlePushFinished;
        _state = State.Ready;
        var callback = _activePushCallback;
        _activePushCallback = null;
        callback?.Invoke(screen);
        RunQueue();
    }

    private void HandlePopFinished(UIScreen screen)
    {
        screen.onPopFinished -= HandlePopFinished;
        if (screen.keepCached)
        {
            screen.SceneObject.SetActive(false);
            _cache!.TryAdd(screen.PrefabName!, screen);
        }
        else
        {
            Destroy(screen.SceneObject);
        }
        _state = State.Ready;
        var callback = _activePopCallback;
        _activePopCallback = null;
        callback?.Invoke(screen.id!);
        RunQueue();
    }

    /// <summary>Gives each screen's canvas its draw and input order from its place among the root canvas's children.</summary>
    private void UpdateSortOrderOverrides()
    {
        var root = rootCanvas!.Transform;
        var count = root.ChildCount;
        var managed = 0;
        for (var i = 0; i < count; i++)
        {
            var child = root.GetChild(i).SceneObject;
            var screen = child.GetComponent<UIScreen>();
            var canvas = child.GetComponent<Canvas>();
            if (screen == null || canvas == null) continue;
            canvas.OverrideSorting = true;
            if (screen.overrideManagedSorting) canvas.SortingOrder = screen.overrideSortValue;
            else canvas.SortingOrder = managed++;
        }
    }

    // Diagnostics.

    internal void DebugPrintStack(string? optionalEventMsg = null) =>
        Dump(optionalEventMsg, "[UIManager Screen Stack]", Stack_.Select(s => s.id!.ToString()));

    internal void DebugPrintQueue(string? optionalEventMsg = null) =>
        Dump(optionalEventMsg, "[UIManager Screen Queue]", Queue.Select(q => q.ToString()!));

    internal void DebugPrintCache(string? optionalEventMsg = null) =>
        Dump(optionalEventMsg, "[UIManager Screen Cache]", _cache!.Keys);

    private void Dump(string? message, string header, IEnumerable<string> lines)
    {
        var sb = new StringBuilder();
        if (!string.IsNullOrEmpty(message)) sb.Append(message).Append('\n');
        sb.Append(header).Append('\n');
        foreach (var line in lines) sb.Append(line).Append('\n');
        Engine.Log.Info(sb.ToString());
    }
}
