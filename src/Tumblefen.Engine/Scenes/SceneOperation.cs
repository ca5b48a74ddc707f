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
/// starting call; on completion <see cref="Completed"/> handlers run in the order added, then any awaiting code resumes.
/// Awaiting resumes on the main thread, inside the frame loop.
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

    internal void Complete(Action<Exception, string> report)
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
        foreach (var c in _continuations)
        {
            try
            {
                c();
            }
            catch (Exception e)
            {
                report(e, "awaited scene operation");
            }
        }
        _continuations.Clear();
    }

    public Awaiter GetAwaiter() => new(this);

    /// <summary>Lets game code await an operation; the continuation runs right after the completion handlers.</summary>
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
