using Boltwork.Platform.UI;

namespace Boltwork.Game.Driving;

/// <summary>Moves and turns a free kinematic body with two sticks: one to walk, one to look.</summary>
public sealed class PlayerMoveController : Component
{
    public TouchStick? leftController;
    public TouchStick? rightController;
    /// <summary>Takes the pitch when set; the body then only turns about its up axis.</summary>
    public Node? headTrans;
    /// <summary>World units per second at full deflection.</summary>
    public float speedMovements = 5f;
    /// <summary>Degrees per second per unit of look deflection.</summary>
    public float speedProgressiveLook = 3000f;
    public RigidBody? _rigidbody;
    public bool continuousRightController = true;

    public bool ContinuousRightController
    {
        get => continuousRightController;
        set => continuousRightController = value;
    }

    private Action<Vector2>? lookChanged;

    protected override void OnCreate()
    {
        _rigidbody = GetComponent<RigidBody>();
        lookChanged = OnLookChanged;
        if (rightController.Exists()) rightController!.Changed += lookChanged;
    }

    protected override void OnDestroyed()
    {
        if (rightController.Exists() && lookChanged != null) rightController!.Changed -= lookChanged;
    }

    private void OnLookChanged(Vector2 look)
    {
        if (!continuousRightController) Look(look, GameTime.DeltaTime);
    }

    protected override void OnFrame()
    {
        float dt = GameTime.DeltaTime;
        var move = leftController.Exists() ? leftController!.Value : Vector2.Zero;
        var body = BodyNode;
        body.Position = body.Position
            + body.Forward * (move.Y * dt * speedMovements)
            + body.Right * (move.X * dt * speedMovements);
        if (continuousRightController && rightController.Exists()) Look(rightController!.Value, dt);
    }

    // The body is moved through its node: a kinematic body follows its node.
    private Node BodyNode => _rigidbody.Exists() ? _rigidbody!.Node : Node;

    private void Look(Vector2 look, float dt)
    {
        var body = BodyNode;
        var angles = body.LocalEulerAngles;
        float yaw = angles.Y + speedProgressiveLook * look.X * dt;
        if (headTrans.Exists())
        {
            body.LocalRotation = Euler.FromEuler(0f, yaw, 0f);
            float pitch = headTrans!.LocalEulerAngles.X - look.Y * dt * speedProgressiveLook;
            headTrans.LocalRotation = Euler.FromEuler(pitch, 0f, 0f);
        }
        else
        {
            body.LocalRotation = Euler.FromEuler(angles.X - look.Y * dt * speedProgressiveLook, yaw, 0f);
        }
    }
}
