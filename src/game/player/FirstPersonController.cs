// The player's body: walks, jumps and falls, turns the view, bobs and dips the camera, steps audibly, pushes crates.
using System.Numerics;
using Hollowfield.Platform.Audio;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Physics;
using Hollowfield.Platform.Rendering;

namespace Hollowfield.Game.Player;

/// <summary>
/// Moves the player's character body on every fixed step and turns the view every frame. The main
/// camera is a child of the player: the controller turns and moves it in the player's local space.
/// Ground states: grounded (held down by <see cref="m_StickToGroundForce"/>), jumping until the
/// landing, falling after walking off an edge.
/// </summary>
[Needs(typeof(CharacterBody))]
[Needs(typeof(AudioSource))]
public sealed partial class FirstPersonController : Component, ICharacterTouchListener
{
    /// <summary>Walking values unless the run key (or the pad's stick press) is held (true), or running values always (false).</summary>
    public bool m_IsWalking;

    /// <summary>Ground speed while walking, m/s.</summary>
    public float m_WalkSpeed;

    /// <summary>Ground speed while running, m/s.</summary>
    public float m_RunSpeed;

    /// <summary>Factor on the speed term of the step cycle and the head bob while running.</summary>
    public float m_RunstepLenghten;

    /// <summary>Upward speed a jump gives, m/s.</summary>
    public float m_JumpSpeed;

    /// <summary>Downward speed kept while on the ground, m/s.</summary>
    public float m_StickToGroundForce;

    /// <summary>Factor on the world gravity while in the air.</summary>
    public float m_GravityMultiplier;

    /// <summary>The view state; content supplies it.</summary>
    public MouseLook? m_MouseLook;

    /// <summary>Whether the camera bobs while walking.</summary>
    public bool m_UseHeadBob;

    /// <summary>The walking bob of the camera.</summary>
    public CurveControlledBob m_HeadBob = new();

    /// <summary>The dip of the camera after a landing.</summary>
    public LerpControlledBob m_JumpBob = new();

    /// <summary>Step-cycle distance between two footsteps; also the head bob's base interval.</summary>
    public float m_StepInterval;

    /// <summary>Footstep clips; entry 0 holds the clip played last, so it is never drawn twice in a row.</summary>
    public AudioClip[] m_FootstepSounds = Array.Empty<AudioClip>();

    /// <summary>Played when a jump starts.</summary>
    public AudioClip? m_JumpSound;

    /// <summary>Played on landing.</summary>
    public AudioClip? m_LandSound;

    private Transform? m_Camera;
    private bool m_Jump;
    private Vector2 m_Input;
    private Vector3 m_MoveDir;
    private CharacterBody? m_CharacterController;
    private CollisionFlags m_CollisionFlags;
    private bool m_PreviouslyGrounded;
    private Vector3 m_OriginalCameraPosition;
    private float m_StepCycle;
    private float m_NextStep;
    private bool m_Jumping;
    private bool _walkingNow;
    private AudioSource? m_AudioSource;

    private IVirtualInput? _input;
    private IPhysics? _physics;
    private Vector3 _pushVelocity;

    /// <summary>The player's character body.</summary>
    public CharacterBody? controller => m_CharacterController;

    /// <summary>The view state, through which guns set the recoil.</summary>
    public MouseLook? mouseLook => m_MouseLook;

    protected override void OnFirstFrame()
    {
        _input = World.Service<IVirtualInput>();
        _physics = World.Service<IPhysics>();
        m_CharacterController = Get<CharacterBody>();
        m_Camera = FindMainCamera();
        if (m_Camera != null)
        {
            m_OriginalCameraPosition = m_Camera.LocalPosition;
            m_HeadBob.Setup(m_Camera, m_StepInterval);
        }
        m_StepCycle = 0f;
        m_NextStep = m_StepCycle / 2f;
        m_Jumping = false;
        m_AudioSource = Get<AudioSource>();
        if (m_Camera != null) m_MouseLook?.Init(Transform, m_Camera);
    }

    protected override void OnFrame()
    {
        RotateView();
        if (!m_Jump) m_Jump = _input != null && _input.WasPressed(InputNames.Jump);

        var body = m_CharacterController;
        if (!body.Exists()) return;
        bool grounded = body.IsGrounded;
        if (!m_PreviouslyGrounded && grounded)
        {
            StartRoutine(m_JumpBob.DoBobCycle(Time));
            PlayLandingSound();
            m_MoveDir.Y = 0f;
            m_Jumping = false;
        }
        if (!grounded && !m_Jumping && m_PreviouslyGrounded) m_MoveDir.Y = 0f;
        m_PreviouslyGrounded = grounded;
    }

    protected override void OnFixedStep()
    {
        var body = m_CharacterController;
        if (!body.Exists()) return;
        GetInput(out float speed);
        var desiredMove = Transform.Forward * m_Input.Y + Transform.Right * m_Input.X;

        // Follow the ground's slope at full speed; off the ground the normal is zero and nothing changes.
        var normal = Vector3.Zero;
        var bodyCentre = Transform.Position + Vector3.Transform(body.center, Transform.Rotation);
        if (_physics != null && _physics.SphereCast(bodyCentre, body.radius, -Vector3.UnitY, out var hit,
                body.height / 2f, PhysicsLayers.All, hitTriggers: false))
            normal = hit.Normal;
        desiredMove = MathUtil.NormalizeOrZero(MathUtil.ProjectOnPlane(desiredMove, normal));

        m_MoveDir.X = desiredMove.X * speed;
        m_MoveDir.Z = desiredMove.Z * speed;
        float dt = Time.Delta;
        if (body.IsGrounded)
        {
            m_MoveDir.Y = -m_StickToGroundForce;
            if (m_Jump)
            {
                m_MoveDir.Y = m_JumpSpeed;
                PlayJumpSound();
                m_Jump = false;
                m_Jumping = true;
            }
        }
        else
        {
            var gravity = _physics?.Gravity ?? new Vector3(0f, -9.81f, 0f);
            m_MoveDir += gravity * m_GravityMultiplier * dt;
        }
        // What the player walks into is pushed with the speed it came in with, not the speed it was stopped to.
        _pushVelocity = body.Velocity;
        m_CollisionFlags = body.Move(m_MoveDir * dt);

        ProgressStepCycle(speed);
        UpdateCameraPosition(speed);
        m_MouseLook?.UpdateCursorLock();
    }

    /// <summary>Pushes a loose body the character walks into, not the ground it stands on.</summary>
    void ICharacterTouchListener.OnCharacterTouch(in CharacterTouch touch)
    {
        if (m_CollisionFlags == CollisionFlags.Below) return;
        var touched = touch.Collider.AttachedBody;
        if (touched == null || touched.isKinematic) return;
        touched.AddImpulseAtPoint(_pushVelocity * 0.1f, touch.Point);
    }

    private Transform? FindMainCamera() => Camera.Main(World)?.Transform;
}
