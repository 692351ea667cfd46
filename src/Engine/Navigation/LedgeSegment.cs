namespace Brindlecote.Engine.Navigation;

/// <summary>A straight piece of a surface's edge, from (Ax, Az) to (Bx, Bz) on the ground plane, during baking.</summary>
internal readonly record struct LedgeSegment(double Ax, double Az, double Bx, double Bz);
