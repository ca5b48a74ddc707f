using Tumblefen.Engine.Core;

namespace Tumblefen.Game.Devtools;

/// <summary>
/// Cycles through environment objects already loaded in one scene, showing exactly one at a time: the first from its
/// first frame, then the next on each <see cref="ShowNextEnvironment"/>, wrapping after the last. Nothing in the code
/// calls it; a control can be bound to it. An empty list has nothing to show, and says so once.
/// </summary>
public sealed class EnvironmentSwitcher : Behaviour
{
    internal const string EmptyMessage = "The environment switcher has no environments to show.";

    /// <summary>The environments to cycle through, in order.</summary>
    public List<SceneObject> envs = new();

    private int envCounter;

    private bool _emptyReported;

    /// <summary>Index in <see cref="envs"/> of the environment shown.</summary>
    public int CurrentIndex => envCounter;

    /// <summary>Hides the environment shown and shows the next one, the first after the last.</summary>
    public void ShowNextEnvironment()
    {
        if (envs.Count == 0)
        {
            ReportEmpty();
            return;
        }
        envs[envCounter].SetActive(false);
        envCounter = (envCounter + 1) % envs.Count;
        envs[envCounter].SetActive(true);
    }

    protected override void Start()
    {
        foreach (var env in envs) env.SetActive(false);
        if (envs.Count == 0)
        {
            ReportEmpty();
            return;
        }
        envs[0].SetActive(true);
    }

    private void ReportEmpty()
    {
        if (_emptyReported) return;
        _emptyReported = true;
        Host.Log.Warning(EmptyMessage, this);
    }
}
