using System.Numerics;

namespace Gloop.Game.Shell;

/// <summary>Scrolls the main texture of its object's first material upwards, <see cref="MoveSpeed"/> a second.</summary>
public sealed class MoveOffset : Behaviour
{
    public float MoveSpeed = 0.02f;
    public Material? mat;

    protected override void Awake() => mat = GetComponent<MeshRenderer>()?.sharedMaterial;

    protected override void Update()
    {
        if (mat == null) return;
        mat.mainTextureOffset = new Vector2(0f, mat.mainTextureOffset.Y + MoveSpeed * Time.deltaTime);
    }
}
