namespace Gloop.Engine;

/// <summary>Implemented by components that want to know when their object starts touching another physics
/// body. Called on every component of both objects, once per new touch, from the moving body's step.</summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}
