using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Ui;

/// <summary>
/// Drives a progress bar of segments from the character's way along the course: one segment per course piece, lit once
/// the character has reached the piece, and the finish's segment in the bonus look. Each level's course decides how many
/// segments show; the bar spreads them over its width. It follows each new level through its game-manager hook.
/// </summary>
public sealed class CourseProgressBar : DependencyBehaviour
{
    /// <summary>The segments available, left to right; the bar shows as many as the course has pieces.</summary>
    public List<ProgressBarSegment> segments = new();

    /// <summary>Canvas pixels between neighbouring segments.</summary>
    public float gap = 10f;

    /// <summary>How far into a piece (world units along the course) the character must be for it to count as reached.</summary>
    public float reachedInside = 0.5f;

    private LevelGenerator? _course;
    private int _shown;
    private int _reached = -1;

    protected override void OnReassignedGameManager()
    {
        _course = null;
        _shown = 0;
        _reached = -1;
    }

    protected override void Update()
    {
        if (_course is null || !_course.IsAlive())
        {
            _course = DependencyManager.GetDependency<LevelGenerator>();
            if (_course is null || _course.generatedPlatformList.Count == 0) return;
            Layout(_course.generatedPlatformList.Count);
        }
        var player = DependencyManager.GetDependency<PlayerController>();
        if (player is null) return;
        var pieces = _course.generatedPlatformList;
        float x = player.Transform.Position.X;
        int reached = -1;
        // Before the start the course is still being carried along under the character: nothing is reached yet.
        bool playing = dGameManager is { CurrentGameState: not Game.GameState.Intro };
        for (int i = 0; i < pieces.Count && i < _shown && playing; i++)
        {
            if (pieces[i].IsAlive() && pieces[i].startPoint is { } start && x >= start.Position.X + reachedInside) reached = i;
        }
        if (reached == _reached) return;
        _reached = reached;
        for (int i = 0; i < _shown; i++)
        {
            bool finish = i == _shown - 1;
            if (finish) segments[i].SetBonusColor(i <= reached);
            else segments[i].SetSegmentActive(i <= reached);
        }
    }

    private void Layout(int pieces)
    {
        _shown = Math.Min(pieces, segments.Count);
        _reached = -2;
        var bar = GetComponent<RectTransform>();
        float width = bar?.Size.X ?? 0f;
        float each = _shown > 0 ? (width - gap * (_shown - 1)) / _shown : 0f;
        for (int i = 0; i < segments.Count; i++)
        {
            var segment = segments[i];
            bool show = i < _shown;
            segment.SceneObject.SetActive(show);
            if (!show || segment.GetComponent<RectTransform>() is not { } rect) continue;
            rect.AnchorMin = new System.Numerics.Vector2(0f, 0.5f);
            rect.AnchorMax = rect.AnchorMin;
            rect.Pivot = rect.AnchorMin;
            rect.AnchoredPosition = new System.Numerics.Vector2(i * (each + gap), 0f);
            rect.SizeDelta = new System.Numerics.Vector2(each, rect.SizeDelta.Y);
        }
    }
}
