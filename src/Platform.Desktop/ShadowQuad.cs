using System.Numerics;

namespace Orvo.Platform.Desktop;

/// <summary>A contact-shadow blob: four corners on a surface (in order round the quad) and its opacity.</summary>
internal readonly record struct ShadowQuad(Vector3 A, Vector3 B, Vector3 C, Vector3 D, float Opacity);
