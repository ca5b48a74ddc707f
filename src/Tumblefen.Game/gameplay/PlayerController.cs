using System.Numerics;
using Tumblefen.Engine.Audio;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Engine.Tweens;
using Tumblefen.Game.Audio;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Shop;

namespace Tumblefen.Game.Gameplay;

/// <summary>
/// The character: a rigid body that keeps pitching forward about world z and jumps along its own up axis on every tap in
/// InGame, with a limited number of ever weaker air jumps restored by landing on a "Platform". Each frame it reads the pointer
/// and drags the back wall; each physics step it caps the speed, turns (or brakes once the game is over) and shows the arrow.
/// </summary>
public sealed class PlayerController : ServiceDependencyBehaviour
{
    public SceneObject? arrowObject;

    public BackWallController? backWallController;

    /// <summary>Velocity change of a full jump along the character's up axis, in units per second.</summary>
    public float jumpForce = 10f;

    /// <summary>Jumps allowed in the air since the last landing; each jump weakens the next by 1 / jumpMaxAmount.</summary>
    public int jumpMaxAmount = 2;

    /// <summary>Angular velocity added about world −z in one physics step, in radians per second.</summary>
    public float rotationForce = 10f;

    /// <summary>Spin about world −z, in radians per second, from which on no more turning is added.</summary>
    public float maxRotationSpeed = 3f;

    /// <summary>Seconds of one half of the squash (blend-shape weight 0 to 100).</summary>
    public float blendShapeAnimationDuration = 0.5f;

    /// <summary>The arrow shows while the dot product of world up and the character's up exceeds this (a cosine, not degrees).</summary>
    public float arrowVisibilityAngle;

    /// <summary>The skin manager, for the editor's sake; this class never uses it.</summary>
    public PlayerSkinManager? playerSkinManager;

    /// <summary>The current skin's mesh; its blend shape 0 is the squash.</summary>
    public SkinnedMeshRenderer? skinnedMeshRenderer;

    public ParticleSystem? fartParticle;

    public AudioClip? fartSound;

    /// <summary>The skin's second clip; never played here.</summary>
    public AudioClip? secondarySound;

    public RigidBody? rb;

    /// <summary>Jumps made since the last landing.</summary>
    public int jumpCount;

    /// <summary>True from a "Platform" contact beginning while airborne until any "Platform" contact ends.</summary>
    public bool isGrounded;

    /// <summary>Factor on <see cref="jumpForce"/> for the next jump; not clamped, so jumps while grounded drive it below 0.</summary>
    public float jumpModifier = 1f;

    /// <summary>Character position minus back-wall position, taken on the first frame.</summary>
    public Vector3 backWallOffSet;

    /// <summary>Character position at the furthest x reached so far.</summary>
    public Vector3 lastForwardPos;

    /// <summary>Character position read in the latest frame.</summary>
    public Vector3 newPos;

    // Squashes made before play, so that jumping allocates nothing: one lasts two half-durations, and a run of quick jumps
    // overlaps a few of them.
    private const int SquashesMadeAhead = 8;

    /// <summary>The speed the character's velocity is capped to every physics step, in units per second.</summary>
    public const float SpeedLimit = 10f;

    private readonly Stack<SquashAnimation> _idleSquashes = new(SquashesMadeAhead);

    /// <summary>Raised after every jump; the content binds the jump's feel (a haptic tick) to it.</summary>
    public event Action? OnJumped;

    /// <summary>Credits one coin through the game manager to the wallet.</summary>
    public void AddCoins() => dGameManager?.AddCoins(1);

    protected override void PostStart()
    {
        rb = GetComponent<RigidBody>();
        if (rb is not null) rb.SimulationFailed += OnSimulationFailed;
        Vector3 position = Transform.Position;
        if (backWallController.IsAlive()) backWallOffSet = position - backWallController.Transform.Position;
        lastForwardPos = position;
        while (_idleSquashes.Count < SquashesMadeAhead) _idleSquashes.Push(new SquashAnimation(this));
    }

    protected override void Update()
    {
        if (Host.Pointer.Down && dGameManager?.CurrentGameState == GameState.InGame && (isGrounded || jumpCount < jumpMaxAmount))
        {
            Jump();
            jumpCount++;
        }
        MoveBackWall();
    }

    protected override void PhysicsStep()
    {
        if (rb is not null)
        {
            Vector3 velocity = rb.Velocity;
            if (velocity.LengthSquared() > SpeedLimit * SpeedLimit) velocity = velocity / velocity.Length() * SpeedLimit;
            rb.Velocity = velocity;

            if (dGameManager?.CurrentGameState != GameState.GameOver) Rotation();
            else if (rb.Velocity.X < 1f) rb.Velocity = Vector3.Zero;
        }
        CheckRotation();
    }

    protected override void OnContactBegin(Collider other)
    {
        if (other.CompareTag(Tags.Platform)) ResetJumpCount();
    }

    protected override void OnContactEnd(Collider other)
    {
        if (other.CompareTag(Tags.Platform)) isGrounded = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Finish)) dGameManager?.WinGame();
    }

    // The physics gave the character up (its pose kept breaking down): the level cannot go on, so it is lost, as a fall
    // onto the death floor would lose it.
    private void OnSimulationFailed(RigidBody body) => dGameManager?.LoseGame();

    protected override void OnDestroy()
    {
        if (rb is not null) rb.SimulationFailed -= OnSimulationFailed;
    }

    private void Jump()
    {
        rb?.AddForce(Transform.Up * jumpForce * jumpModifier, ForceMode.VelocityChange);
        if (fartParticle.IsAlive()) fartParticle.Play();
        jumpModifier -= 1f / jumpMaxAmount;
        BlendShapeAnimation();
        SoundController.Instance.OrNull()?.PlaySoundUnrestrictedPitched(fartSound, 1f);
        OnJumped?.Invoke();
    }

    private void Rotation()
    {
        if (rb!.AngularVelocity.Z > -maxRotationSpeed) rb.AddTorque(new Vector3(0f, 0f, -1f) * rotationForce, ForceMode.VelocityChange);
    }

    private void MoveBackWall()
    {
        newPos = Transform.Position;
        if (newPos.X > lastForwardPos.X)
        {
            if (backWallController.IsAlive()) backWallController.Transform.Position = newPos - backWallOffSet;
            lastForwardPos = newPos;
        }
    }

    private void CheckRotation()
    {
        if (!arrowObject.IsAlive()) return;
        float d = Vector3.Dot(Vector3.UnitY, Transform.Up);
        arrowObject.SetActive(d > arrowVisibilityAngle);
    }

    private void ResetJumpCount()
    {
        if (isGrounded) return;
        jumpCount = 0;
        isGrounded = true;
        jumpModifier = 1f;
    }

    // Squashes overlap freely, each with its own weight; finished ones are kept for the next jump so jumping allocates nothing.
    private void BlendShapeAnimation()
    {
        var squash = _idleSquashes.Count > 0 ? _idleSquashes.Pop() : new SquashAnimation(this);
        squash.Play(blendShapeAnimationDuration);
    }

    private sealed class SquashAnimation
    {
        private readonly PlayerController _owner;
        private readonly Func<float> _get;
        private readonly Action<float> _set;
        private readonly Action _apply;
        private readonly Action _finish;
        private float t;

        public SquashAnimation(PlayerController owner)
        {
            _owner = owner;
            _get = () => t;
            _set = value => t = value;
            _apply = Apply;
            _finish = () => _owner._idleSquashes.Push(this);
        }

        public void Play(float halfDuration)
        {
            t = 0f;
            // The character is the target, so the squash goes with it when the level is unloaded.
            _owner.Host.Tweens.To(_get, _set, 100f, halfDuration).SetLoops(2, LoopType.Yoyo).SetTarget(_owner).OnUpdate(_apply).OnComplete(_finish);
        }

        private void Apply()
        {
            var renderer = _owner.skinnedMeshRenderer;
            if (renderer.IsAlive() && renderer.BlendShapeCount > 0) renderer.SetBlendShapeWeight(0, t);
        }
    }
}
