/*
 * Requests wait in UIManager's queue until ExecuteNextQueueItem picks push or pop by their type.
 */
namespace Blastyard.Game.UI.Framework;

public sealed partial class UIManager
{
    private abstract class QueuedScreen
    {
        public readonly UIScreen.Id id;

        protected QueuedScreen(UIScreen.Id id) => this.id = id;
    }

    private sealed class QueuedScreenPush : QueuedScreen
    {
        public readonly UIScreen.Data? data;
        /// <summary>
        /// Also the key looked up in the screen cache; null skips the cache and makes Instantiate
        /// throw.
        /// </summary>
        public readonly string? prefabName;
        public readonly PushedDelegate? callback;

        public QueuedScreenPush(UIScreen.Id id, UIScreen.Data? data, string? prefabName, PushedDelegate? callback) : base(id)
        {
            this.data = data;
            this.prefabName = prefabName;
            this.callback = callback;
        }

        public override string ToString() => $"[Push] {id}";
    }

    /// <summary>
    /// When it runs, the id must equal the top screen's, or ExecutePop throws.
    /// </summary>
    private sealed class QueuedScreenPop : QueuedScreen
    {
        public readonly PoppedDelegate? callback;

        public QueuedScreenPop(UIScreen.Id id, PoppedDelegate? callback) : base(id) => this.callback = callback;

        public override string ToString() => $"[Pop] {id}";
    }
}
