namespace Gloop.Game.Modes;

/// <summary>Turns the pointer (or, with <see cref="Multitouch"/>, every finger) into squishing forces on the
/// deformable meshes it points at.</summary>
public sealed class MeshDeformerInput : Behaviour
{
    public float force = 10f;
    public float forceOffset = 0.1f;
    /// <summary>Layer mask of the touch rays; its number also serves as their length.</summary>
    public int touchInputMask = 256;
    public bool Multitouch;
    /// <summary>The camera the rays start from; the main camera when not set.</summary>
    public Camera? rayCamera;

    Camera? Cam => rayCamera != null && rayCamera.isActiveAndEnabled ? rayCamera : Camera.main;

    protected override void Update()
    {
        var cam = Cam;
        if (Multitouch)
        {
            if (cam == null) return;
            var fs = Input.fingers;
            for (int i = 0; i < fs.Count; i++)
            {
                var f = fs[i];
                if (!f.Set || f.StartedOverGui) continue;
                var ray = cam.ScreenPointToRay(new(f.ScreenPosition.X, f.ScreenPosition.Y, 0));
                if (Physics.Raycast(ray, out var hit, touchInputMask)) Push(hit);
            }
            return;
        }
        if (ClassicPointer.Held && cam != null)
        {
            var p = ClassicPointer.Position;
            var ray = cam.ScreenPointToRay(new(p.X, p.Y, 0));
            if (Physics.Raycast(ray, out var hit)) Push(hit);
            // Every deformer along a short ray as well: the nearest one is thus pushed twice.
            foreach (var h in Physics.RaycastAll(ray, 100f)) Push(h);
        }
        if (ClassicPointer.Down) MeshDeformer.mouseDown = true;
        if (ClassicPointer.Up)
        {
            MeshDeformer.mouseDown = false;
            CreateSlimes.mouseMoving = false;
        }
    }

    void Push(RaycastHit hit)
    {
        var d = hit.collider.GetComponent<MeshDeformer>();
        if (d == null) return;
        d.AddDeformingForce(hit.point + hit.normal * forceOffset, force);
    }

    /// <summary>Switches between the pointer and every finger.</summary>
    public void OnButtonClick() => Multitouch = !Multitouch;
}
