namespace Tumblefen.Engine.Hosting;

/// <summary>When a start-up hook runs.</summary>
public enum StartupTiming
{
    /// <summary>Once, before the first scene loads and before any of its components is created.</summary>
    BeforeFirstSceneLoad = 0,

    /// <summary>Once, after the first scene has loaded and its components have run their creation step, before the first frame.</summary>
    AfterFirstSceneLoad = 1,
}
