using System.Numerics;
using Engine;
using Halvorn;

/// <summary>The first zone's own opening: the shop's open look appears at once with confetti over its purchase spot.</summary>
public class ShopOpenAnimation : Component
{
    public static readonly int PARTICLE_CONFETTI_HASH = ParticlesController.GetHash(TableBehaviour.CONFETTI_PARTICLE_NAME);
    const float CONFETTI_HEIGHT = 4f;

    public Transform? signboard, pillars, doors, walls;
    public Transform? purchaseTransform;
    public Collider? doorsCollider;
    public float signboardScale = 1f, pillarsScaleY = 1f, wallsScaleY = 1f;

    public void Animation()
    {
        GetComponent<SecondZoneOpenAnimation>()?.activeEnvironmentObject?.SetActive(true);
        var at = purchaseTransform != null ? purchaseTransform.Position : Transform.Position;
        ParticlesController.PlayParticle(TableBehaviour.PARTICLE_CONFETTI_HASH)?.SetPosition(at + new Vector3(0f, CONFETTI_HEIGHT, 0f));
    }
}
