namespace Gloop.Game.Modes;

/// <summary>The settings of one tickle slime: its look, how its body springs back, how a touch presses it and its
/// two sounds. Besides the body and touch settings a tickle slime brings its own shape (<see cref="mesh"/>), its
/// backdrop and whether it can be dragged, so that the slimes differ in more than their feel.</summary>
public sealed class Slime
{
    public string name = "";
    public Texture2D? icon;
    public Material? material;
    // body
    public float bounceSpeed = 30f;
    public float stiffness = 3f;
    // touch
    public float pressure = 2f;
    public float targetElevation = 0.05f;
    public float follow;
    public float maxFollow;
    public float aoe = 2f;
    public float sum = 0.5f;
    // sounds
    public AudioClip? loop;
    public AudioClip? release;
    // shape and scene
    public Mesh? mesh;
    public Material? backdrop;
    public bool controllable = true;
}
