namespace Fourfold.Engine.Rendering;

/// <summary>The built-in shapes the game draws; each is one unit across, centred on its object.</summary>
public enum MeshKind { Cube, Cylinder, Plane, Quad, Sphere, Ring, Arrow }
