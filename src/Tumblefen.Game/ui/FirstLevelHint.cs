using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Ui;

/// <summary>
/// Teaches the one rule of the game on the first level: a bubble above the character says when to tap, from the start of
/// play until a jump lands the character on a later piece than the one it jumped from. After that it is gone for good
/// (the save remembers). It follows each new level's character and course.
/// </summary>
public sealed class FirstLevelHint : DependencyBehaviour
{
    public const string HintText = "Tap when the arrow points ahead";

    /// <summary>The bubble: anchored at the canvas's top left, its pivot at its bottom centre.</summary>
    public RectTransform? bubble;

    /// <summary>How far above the character's centre the bubble's bottom sits, in world units.</summary>
    public float lift = 1.1f;

    /// <summary>Canvas pixels the bubble keeps from the canvas's sides.</summary>
    public float margin = 30f;

    /// <summary>How far into a piece (world units along the course) the character must be for it to count as on it.</summary>
    public float reachedInside = 0.5f;

    private PlayerController? _player;
    private int _jumpedFromPiece = -1;
    private bool _done;

    protected override void PostStart()
    {
        _done = AppData.FirstJumpHintDone;
        Show(false);
    }

    protected override void OnReassignedGameManager()
    {
        Watch(null);
        _jumpedFromPiece = -1;
    }

    protected override void OnDestroy() => Watch(null);

    protected override void Update()
    {
        if (_done || dGameManager is not { CurrentGameState: GameState.InGame } || AppData.CurrentLevelIndex != 0)
        {
            Show(false);
            return;
        }
        var player = DependencyManager.GetDependency<PlayerController>();
        if (!ReferenceEquals(player, _player)) Watch(player);
        if (_player is null || !_player.IsAlive())
        {
            Show(false);
            return;
        }

        if (_jumpedFromPiece >= 0 && _player.isGrounded && PieceUnder(_player) > _jumpedFromPiece)
        {
            _done = true;
            AppData.FirstJumpHintDone = true;
            Show(false);
            return;
        }
        Place(_player);
    }

    private void Watch(PlayerController? player)
    {
        if (_player is not null) _player.OnJumped -= OnJumped;
        _player = player;
        _jumpedFromPiece = -1;
        if (player is not null) player.OnJumped += OnJumped;
    }

    // Each jump starts the test again from the piece it left, so a jump that falls short on the same piece does not count.
    private void OnJumped()
    {
        if (_player is not null) _jumpedFromPiece = Math.Max(0, PieceUnder(_player));
    }

    private int PieceUnder(PlayerController player)
    {
        if (DependencyManager.GetDependency<LevelGenerator>() is not { } course) return -1;
        float x = player.Transform.Position.X;
        int piece = -1;
        var pieces = course.generatedPlatformList;
        for (int i = 0; i < pieces.Count; i++)
        {
            if (pieces[i].IsAlive() && pieces[i].startPoint is { } start && x >= start.Position.X + reachedInside) piece = i;
        }
        return piece;
    }

    private void Place(PlayerController player)
    {
        if (bubble is null || Host.Render.MainCamera is not { } camera)
        {
            Show(false);
            return;
        }
        var seen = camera.WorldToScreenPoint(player.Transform.Position + new Vector3(0f, lift, 0f));
        if (seen.Z <= 0f)
        {
            Show(false);
            return;
        }
        var at = Host.Screen.Fit.ToCanvas(new Vector2(seen.X, seen.Y));
        float half = bubble.Size.X / 2f;
        float left = margin + half, right = CanvasSpace.ReferenceWidth - margin - half;
        at.X = left <= right ? Math.Clamp(at.X, left, right) : CanvasSpace.ReferenceWidth / 2f;
        at.Y = Math.Clamp(at.Y, margin + bubble.Size.Y, CanvasSpace.ReferenceHeight - margin);
        bubble.AnchoredPosition = at;
        Show(true);
    }

    private void Show(bool show)
    {
        if (bubble is not null && bubble.SceneObject.ActiveSelf != show) bubble.SceneObject.SetActive(show);
    }
}
