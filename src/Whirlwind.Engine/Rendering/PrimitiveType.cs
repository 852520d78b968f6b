namespace Whirlwind.Engine;

/// <summary>Built-in mesh shapes. Sizes: cube 1 (centred); sphere diameter 1 (centred); cylinder and capsule diameter 1, height 2 (centred);
/// cone base diameter 1 at y = 0, apex at y = 1; plane 10 × 10 in x–z facing +y; funnel a widening open lathe from y = 0 to y = 1.</summary>
public enum PrimitiveType { None, Cube, Sphere, Cylinder, Capsule, Cone, Plane, Funnel }
