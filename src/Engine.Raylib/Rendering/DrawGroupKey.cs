using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.Raylib.Rendering;

/// <summary>Opaque, uncut copies drawn together: one mesh with one material.</summary>
internal readonly record struct DrawGroupKey(Mesh Mesh, Material Material);
