namespace Trilane;

/// <summary>The colour groups a palette sets; every recolourable material of the scene is in one.</summary>
public enum GroupType
{
    S_RendererFog = 0,
    SkyBoxLow = 1,
    SkyBoxHigh = 2,
    Ground = 3,
    Decor = 4,
    Obstacles = 5,
    VehicleBody = 6,
    GroundHeightFog = 7,
}
