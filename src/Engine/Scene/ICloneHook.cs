namespace Gloop.Engine;

/// <summary>A component that must fix up its state after being copied from a template.</summary>
public interface ICloneHook
{
    void AfterClone(Component source);
}
