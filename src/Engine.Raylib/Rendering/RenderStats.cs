namespace Brindlecote.Engine.Raylib.Rendering;

/// <summary>Counts of the last drawn frame, for tuning and the frame-time report.</summary>
public readonly record struct RenderStats(int DrawCalls, int BatchesDrawn, int RenderersDrawn, int Culled, int Vertices, int InstancedDraws);
