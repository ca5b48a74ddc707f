using System.Runtime.CompilerServices;

namespace Tumblefen.Engine.Scenes;

/// <summary>What a scene operation does.</summary>
public enum SceneOperationKind
{
    Load = 0,
    Unload = 1,
}

/// <summary>
/// An asynchronous scene load or unload. It completes in a later frame than the one it was started in, never inside the
/// starting call; on completion <see cref="Completed"/> handlers run in the order added. Code awaiting it resumes on the
/// main thread in the frame after the completion, once that frame's first-frame steps have run, as an engine's awaiter
/// resumes on its next update: the components of a scene just loaded have started (injected their services, subscribed
/// to events) by the time the code that waited for the load goes on.
/// </summary>
public sealed class SceneOperation
{
    private readonly List<Action> _continuations = new();

    internal SceneOperation(SceneOperationKind kind, Scene scene, LoadSceneMode mode, long startFrame)
    {
        Kind = kind;
        Scene = scene;
        Mode = mode;
        StartFrame = startFrame;
    }

    public SceneOperationKind Kind { get; }

    public Scene Scene { get; }

    public LoadSceneMode Mode { get; }

    /// <summary>The host frame in which the operation was started.</summary>
    public long StartFrame { get; }

    public bool IsDone { get; private set; }

    /// <summary>Raised once when the operation completes. Handlers added after completion are not called.</summary>
    public event Action<SceneOperation>? Completed;

    /// <summary>Completes the operation: runs the completion handlers now and hands the awaiting continuations to <paramref name="resumeNextFrame"/>.</summary>
    internal void Complete(Action<Exception, string> report, Action<Action> resumeNextFrame)
    {
        IsDone = true;
        var handlers = Completed;
        Completed = null;
        if (handlers is not null)
        {
            foreach (var d in handlers.GetInvocationList())
            {
                try
                {
                    ((Action<SceneOperation>)d)(this);
                }
                catch (Exception e)
                {
                    report(e, "scene operation completion");
                }
            }
        }
        foreach (var c in _continuations) resumeNextFrame(c);
        _continuations.Clear();
    }

    public Awaiter GetAwaiter() => new(this);

    /// <summary>Lets game code await an operation; the continuation runs in the frame after the completion, after its first-frame steps.</summary>
    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly SceneOperation _operation;

        internal Awaiter(SceneOperation operation) => _operation = operation;

        public bool IsCompleted => _operation.IsDone;

        public void OnCompleted(Action continuation)
        {
            if (_operation.IsDone) continuation();
            else _operation._continuations.Add(continuation);
        }

        public void GetResult()
        {
        }
    }
}
