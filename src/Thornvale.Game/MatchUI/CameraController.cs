using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.MatchUI;

/// <summary>A free-flying camera rig for looking around a board: arrows/WASD move it, Fire1 and Fire2 fly it
/// forward and back.</summary>
public sealed class CameraController : Component
{
    public float moveSpeed = 8f;
    public float zoomSpeed = 12f;
    public Rigidbody? rb;

    public override void Start() => rb = GetComponent<Rigidbody>();

    public override void Update()
    {
        if (rb is null) return;
        var velocity = new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical")) * moveSpeed;
        if (Input.GetAxis("Fire1") != 0f) velocity = Transform.Forward * zoomSpeed;
        else if (Input.GetAxis("Fire2") != 0f) velocity = Transform.Forward * -zoomSpeed;
        rb.Velocity = velocity;
    }
}
