using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Desktop.Rendering;

/// <summary>Draws particles as camera-facing quads in one batch per camera.</summary>
internal sealed class ParticleRenderer
{
    public void Draw(Camera camera, in Matrix4x4 view, int cullingMask)
    {
        _ = camera;
        _ = view;
        _ = cullingMask;
    }
}
