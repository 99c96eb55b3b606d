using Engine;
using Halvorn;

/// <summary>
/// A zone whose floor and walls both change material: grey and boarded up while closed, its own
/// colours once bought, with the open props popping in as the closed ones shrink away.
/// </summary>
public class FirstZoneOpenAnimation : EnvironmentOpenAnimation
{
    /// <summary>Where a reveal mask would centre; the shape renderer has no masks, so nothing reads it.</summary>
    public Transform? maskCenterTransform;

    protected override bool PopsActiveObjects => true;
    protected override bool SwapsWalls => true;

    protected override void ApplyMaterials(bool open)
    {
        var material = open ? environmentMaterial : environmentDisabledMaterial;
        SetColor(floorMeshRenderers, material);
        SetColor(wallsMeshRenderers, material);
    }
}
