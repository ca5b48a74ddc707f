namespace Tumblefen.Engine.Hosting;

/// <summary>Frame pacing asked of the backend; changes apply at the start of the next frame.</summary>
public sealed class FrameSettings
{
    private int _targetFrameRate = 60;
    private int _vSyncCount = 1;

    /// <summary>Frames per second to aim for; 0 or less means as fast as the display allows.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            Version++;
        }
    }

    /// <summary>Vertical-sync count: 0 off, 1 every refresh, 2 every second refresh.</summary>
    public int VSyncCount
    {
        get => _vSyncCount;
        set
        {
            _vSyncCount = value;
            Version++;
        }
    }

    /// <summary>Counts the writes: the host hands the settings to the backend whenever it differs from the count last handed.</summary>
    internal int Version { get; private set; }
}
