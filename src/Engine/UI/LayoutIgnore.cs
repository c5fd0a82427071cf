namespace Gloop.Engine;

/// <summary>Marks a child that its layout group leaves where it is.</summary>
public sealed class LayoutIgnore : Component { }
