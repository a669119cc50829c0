using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>A marker drawn as a black sphere of radius 3 in a scene editor; nothing in the game.</summary>
public class DrawGizmoz : Behaviour
{
}

/// <summary>A marker drawn as a blue sphere of radius 2 in a scene editor; nothing in the game.</summary>
public class DrawGizmozSmall : Behaviour
{
}

/// <summary>Settings for scattering a template over a terrain; holds them only.</summary>
public class TerrainRand : Behaviour
{
    public SceneObject? template;
    public int count = 1000;
    public float randomRotationX;
    public float randomRotationY;
    public float randomRotationZ;
}

/// <summary>Holds nothing and does nothing.</summary>
public class TestCompression : Behaviour
{
}

/// <summary>Holds nothing and does nothing.</summary>
public class ReferencedFrom : Behaviour
{
}
