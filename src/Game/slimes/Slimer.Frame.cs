using System.Numerics;
using Gloop.Game.Onboarding;
using Gloop.Game.Simulation;
using Gloop.Game.Util;

namespace Gloop.Game.Slimes;

// The frame: this frame's fingers into the sheet's frame, the sheet's step with its collaborators in a fixed order,
// and the upload of the surface.
public sealed partial class Slimer
{
    /// <summary>Index of the synthetic finger driven by the hand marker.</summary>
    public const int DemoFingerIndex = SlimeOnboarding.DemoFingerIndex;

    /// <summary>The fingers of this frame (reused every frame).</summary>
    readonly List<Finger> _fingerList = new(12);
    /// <summary>The same fingers in the sheet's frame (reused every frame).</summary>
    SheetFinger[] _sheetFingers = new SheetFinger[12];
    /// <summary>When set, the pass reads these fingers instead of the platform's (benchmarks).</summary>
    internal List<Finger>? fingerSource;

    bool _stepErrorLogged, _nanFingerLogged, _noCameraLogged;

    protected override void Update()
    {
        try
        {
            FrameStep();
        }
        catch (Exception e)
        {
            if (!_stepErrorLogged) { Log.Exception(e, "Slime frame step failed"); _stepErrorLogged = true; }
        }
    }

    /// <summary>One frame of the slime: sound and shake, the sheet's pins, touch, bubbles and step (after which the
    /// credits, idle hint, recolouring and decorations follow), the upload, the movement volume, the stiffness.</summary>
    internal void FrameStep()
    {
        if (!_sheet.IsBuilt) return;

        _sound.BeginFrame();
        HandleDeviceShake();
        _sheet.ReleasePins();
        FingerPass();
        _sheet.CreateBubbleEffect();
        _sheet.Advance();
        RecalcNormals();
        _sound.UpdateMovementVolume();
        _sheet.RelaxStiffness(GameUtils.LerpTimeFactor(0.8f, -1f, -1f));
    }

    /// <summary>Builds this frame's finger list: the platform's fingers, then the synthetic finger when there is one.</summary>
    void BuildFingerList()
    {
        _fingerList.Clear();
        if (fingerSource != null) _fingerList.AddRange(fingerSource);
        else
        {
            var fs = Input.fingers;
            for (int k = 0; k < fs.Count; k++) _fingerList.Add(fs[k]);
        }
        _onboarding.AddDemoFinger(_fingerList);
    }

    /// <summary>Every finger of this frame drags, presses and pins the lattice near its path: fingers that started
    /// over the UI or have no valid position are left out, the others go into the slime's frame through the main
    /// camera and touch the sheet in order.</summary>
    internal void FingerPass()
    {
        _sheet.isFingerActive = false;
        try
        {
            BuildFingerList();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Reading the fingers failed");
            _fingerList.Clear();
            return;
        }
        int count = 0;
        try
        {
            if (_sheetFingers.Length < _fingerList.Count) _sheetFingers = new SheetFinger[_fingerList.Count];
            for (int k = 0; k < _fingerList.Count; k++)
            {
                var finger = _fingerList[k];
                if (finger.StartedOverGui) continue;
                if (!IsFinite(finger.ScreenPosition) || !IsFinite(finger.LastScreenPosition))
                {
                    if (!_nanFingerLogged) { Log.Error($"Finger {finger.Index} has no valid screen position; it is ignored"); _nanFingerLogged = true; }
                    continue;
                }
                var cam = mainCamera;
                if (cam == null || !cam.isActiveAndEnabled) cam = Camera.main;
                if (cam == null)
                {
                    if (!_noCameraLogged) { Log.Error("No main camera: the slime cannot be touched"); _noCameraLogged = true; }
                    break;
                }
                _sheetFingers[count++] = ToSheet(finger, cam);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "Reading the fingers failed");
        }
        finally
        {
            _fingerList.Clear();
        }
        _sheet.Touch(new ReadOnlySpan<SheetFinger>(_sheetFingers, 0, count));
    }

    static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    /// <summary>Both screen positions of the finger into the slime's local frame.</summary>
    SheetFinger ToSheet(Finger finger, Camera cam)
    {
        float depth = Vector3.Distance(transform.position, cam.transform.position);
        var toLocal = transform.worldToLocalMatrix;
        Vector3 last = Vector3.Transform(cam.ScreenToWorldPoint(new Vector3(finger.LastScreenPosition, depth)), toLocal);
        Vector3 cur = Vector3.Transform(cam.ScreenToWorldPoint(new Vector3(finger.ScreenPosition, depth)), toLocal);
        return new SheetFinger(finger.Index, last, cur, finger.Down, finger.Up,
            isDemo: ReferenceEquals(finger, _onboarding.demoFinger), countsAsPlay: finger.Index != DemoFingerIndex);
    }

    /// <summary>Uploads the positions and viewer-facing normals, then the refraction coordinates.</summary>
    public void RecalcNormals()
    {
        bool axesReady = false;
        try
        {
            if (mesh == null) return;
            axesReady = _sheet.CheckShape();
            mesh.SetVertices(_sheet.newPos);
            if (!GridNormals(mesh, axesReady))
            {
                mesh.RecalculateNormals();
                var normals = mesh.NormalsForWrite;
                for (int i = 0; i < normals.Length; i++) normals[i] = SlimeSheet.FaceViewer(normals[i]);
            }
            mesh.MarkChanged();
            mesh.bounds = _sheet.shapeBounds;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Recalculating the normals failed");
        }
        if (_sheet.CalculateRefractions(axesReady)) mesh?.SetUVs(_sheet.uvs);
    }

    /// <summary>The sheet's lattice normals straight into the mesh; false (nothing done) when the mesh no longer
    /// holds the lattice's triangles.</summary>
    bool GridNormals(Mesh m, bool axesReady)
    {
        int w = _sheet.xmax, h = _sheet.ymax, n = w * h;
        if (m.topologyVersion != _gridTopologyVersion || _sheet.newPos.Length != n || m.vertexCount != n
            || m.Triangles.Length != 6 * (w - 1) * (h - 1)) return false;
        return _sheet.CalculateNormals(m.NormalsForWrite, axesReady);
    }

    /// <summary>Marks every current finger as started over the UI, so the slime ignores it until it lifts.</summary>
    public void DisableFingers()
    {
        var fs = Input.fingers;
        for (int k = 0; k < fs.Count; k++) fs[k].StartedOverGui = true;
    }
}
