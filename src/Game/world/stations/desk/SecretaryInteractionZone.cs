/*
 * Turns the player's entry and exit on a trigger into opening and closing the desk's staff panel.
 * Initialise must run first, because entry is ignored until a desk is set. Entering scales up the
 * fill and opens the panel when that tween completes; leaving closes the panel and cancels the
 * tween.
 */
using System.Numerics;
using Engine;
using Halvorn;

/// <summary>The spot in front of an open staff office desk: standing on it opens the staff panel, leaving closes it.</summary>
public class SecretaryInteractionZone : Component
{
    public const float ACTIVATE_DURATION = 0f;

    public GameObject? lockObject;
    public Transform? fillTransform;
    public GameObject? upgradeText;

    bool isBlocked;
    SecretaryBehaviour? secretaryBehaviour;
    TweenCase? activateTweenCase;

    public bool IsBlocked => isBlocked;
    public SecretaryBehaviour? SecretaryBehaviour => secretaryBehaviour;

    public void Initialise(SecretaryBehaviour secretaryBehaviour)
    {
        this.secretaryBehaviour = secretaryBehaviour;
        GameObject.SetActive(true);
        if (fillTransform != null) fillTransform.LocalScale = Vector3.Zero;
        SetBlockState(false);
    }

    /// <summary>
    /// Lock and sign are exclusive: a blocked spot shows the lock, a free one shows the sign.
    /// </summary>
    public void SetBlockState(bool blockState)
    {
        isBlocked = blockState;
        lockObject?.SetActive(blockState);
        upgradeText?.SetActive(!blockState);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player") || isBlocked || secretaryBehaviour == null) return;
        activateTweenCase?.Kill();
        var desk = secretaryBehaviour;
        // Without a fill there is no tween to wait for, so the panel opens directly.
        if (fillTransform == null)
        {
            desk.OpenPanel();
            return;
        }
        var fill = fillTransform;
        fill.LocalScale = Vector3.Zero;
        activateTweenCase = fill.DOScale(1f, ACTIVATE_DURATION).SetEasing(Ease.Type.CubicOut).OnComplete(() =>
        {
            activateTweenCase = null;
            // The callback runs from the tween, so the desk captured at entry may have been
            // destroyed meanwhile.
            if (!desk.IsAlive()) return;
            desk.OpenPanel();
            if (fill.GameObject.IsAlive()) fill.LocalScale = Vector3.Zero;
        });
    }

    protected override void OnTriggerExit(Collider other)
    {
        SetBlockState(false);
        if (!other.GameObject.CompareTag("Player")) return;
        secretaryBehaviour?.ClosePanel();
        // A fill still running would otherwise reopen the panel after the player has left.
        activateTweenCase?.Kill();
        activateTweenCase = null;
        if (fillTransform != null) fillTransform.LocalScale = Vector3.Zero;
    }
}
