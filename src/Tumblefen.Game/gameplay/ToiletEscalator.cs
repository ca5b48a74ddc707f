using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Tweens;

namespace Tumblefen.Game.Gameplay;

/// <summary>
/// An escalator: every rider travels the same path of points in <see cref="toiletMoveTime"/> seconds, forever. Rider i of n
/// first sets off after (i + 1) × toiletMoveTime / n seconds, so the riders stay evenly spaced; each ride restarts at once
/// from the first point when it ends.
/// </summary>
public sealed class ToiletEscalator : Behaviour
{
    public List<SceneObject> toiletList = new();

    /// <summary>Seconds of one ride along the whole path.</summary>
    public float toiletMoveTime = 1f;

    /// <summary>The path's points in order; at least one.</summary>
    public Transform[] escalatorPoints = [];

    /// <summary>World positions of <see cref="escalatorPoints"/>, taken on the first frame.</summary>
    public Vector3[] convertedPoints = [];

    private readonly List<Rider> _riders = new();

    // The riders and the points' array are made with the course, not when play starts (the course's first frame).
    protected override void OnCreate() => MakeRiders();

    protected override void Start()
    {
        // Fields given after creation (a component added by code) are picked up here.
        if (_riders.Count != toiletList.Count || convertedPoints.Length != escalatorPoints.Length) MakeRiders();
        for (int i = 0; i < escalatorPoints.Length; i++) convertedPoints[i] = escalatorPoints[i].Position;
        Escalator();
    }

    private void MakeRiders()
    {
        convertedPoints = new Vector3[escalatorPoints.Length];
        _riders.Clear();
        for (int i = 0; i < toiletList.Count; i++) _riders.Add(new Rider(this, toiletList[i].Transform));
    }

    private void Escalator()
    {
        for (int i = 0; i < _riders.Count; i++) Escalate(_riders[i], i);
    }

    private void Escalate(Rider rider, int delayMulti)
    {
        if (convertedPoints.Length == 0 || !rider.Toilet.IsAlive()) return;
        rider.Toilet.Position = convertedPoints[0];
        rider.Toilet.TweenPath(convertedPoints, toiletMoveTime)
            .SetEase(Ease.Linear)
            .SetUpdate(TweenUpdate.Physics)
            .SetDelay((delayMulti + 1) * (toiletMoveTime / toiletList.Count))
            .OnStart(rider.Activate)
            .OnComplete(rider.RideAgain);
    }

    // One per rider, made once, so the endless rides allocate no callbacks.
    private sealed class Rider
    {
        private readonly ToiletEscalator _escalator;

        public Rider(ToiletEscalator escalator, Transform toilet)
        {
            _escalator = escalator;
            Toilet = toilet;
            Activate = () => Toilet.SceneObject.SetActive(true);
            RideAgain = () =>
            {
                if (_escalator.IsAlive()) _escalator.Escalate(this, -1);
            };
        }

        public Transform Toilet { get; }

        public Action Activate { get; }

        public Action RideAgain { get; }
    }
}
