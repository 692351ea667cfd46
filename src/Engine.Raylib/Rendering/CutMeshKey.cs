using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.Raylib.Rendering;

/// <summary>A mesh, as of one version, cut below a height given in whole steps.</summary>
internal readonly record struct CutMeshKey(Mesh Mesh, int Version, int Step);
