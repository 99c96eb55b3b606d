using System.Collections;
using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// The box a paying visitor's product is packed into at the counter: the product flies in and
/// shrinks, the lid lifts, turns and slides shut, and the box travels into the visitor's hands.
/// </summary>
public class ShoeBox : Component
{
    public GameObject? box;
    public GameObject? lid;
    public Transform? item;
    public Transform? lidPos;
    public float lidCloseOffset;
    public float lidHeight = 0.3f;
    public Vector3 lidClosedRotation;
    public float moveDuration = 1f;
    public float rotateDuration = 0.2f;
    public Transform? ItemPlaceInBox;

    public Vector3 InitialScale;
    public Vector3 doScaleItem = Vector3.Zero;

    bool delivered;
    bool waiting;
    // the zone that made the box takes it back to pack the next sale; a box made elsewhere is destroyed
    Zone? home;
    Vector3 lidStartPosition;
    Quaternion lidStartRotation;

    // a delivered box goes with its visitor: once the visitor puts it away it is gone for good,
    // so a long session does not pile up hidden boxes
    protected override void OnDisable()
    {
        if (delivered && !GameObject.IsDestroyed) PutAway();
    }

    internal void BelongTo(Zone zone)
    {
        home = zone;
        if (lid != null)
        {
            lidStartPosition = lid.Transform.LocalPosition;
            lidStartRotation = lid.Transform.LocalRotation;
        }
    }

    /// <summary>An open, empty box again at <paramref name="anchor"/>, as if just made there.</summary>
    internal void Reuse(Transform anchor)
    {
        waiting = false;
        Transform.SetParent(null, false);
        Transform.SetPositionAndRotation(anchor.Position, anchor.Rotation);
        if (lid != null)
        {
            lid.Transform.LocalPosition = lidStartPosition;
            lid.Transform.LocalRotation = lidStartRotation;
        }
        GameObject.SetActive(true);
    }

    // Hidden where it is (this may run while its visitor's objects are being switched off, so the
    // hierarchy is left alone) and handed back; the zone moves it when it packs the next sale.
    void PutAway()
    {
        delivered = false;
        if (home == null || !home.IsAlive())
        {
            GameObject.Destroy(GameObject);
            return;
        }
        // whatever is still packed inside goes as it went with a destroyed box: back to its pool, or for good
        if (ItemPlaceInBox != null)
        {
            for (int i = ItemPlaceInBox.ChildCount - 1; i >= 0; i--)
            {
                var inside = ItemPlaceInBox.GetChild(i).GameObject;
                if (!Pool.TryReturnToPool(inside)) GameObject.Destroy(inside);
            }
        }
        GameObject.SetActive(false);
        waiting = true;
        home.TakeBackShoeBox(this);
    }

    /// <summary>Put away and handed back to its zone, which packs the next sale in it.</summary>
    public bool WaitsForNextSale => waiting;

    public IEnumerator CallAfterDelay(float delay, Transform carryContainer, GameObject? item, int id)
    {
        yield return new WaitForSeconds(delay);
        Pack(carryContainer, item, id);
    }

    /// <summary>As <see cref="CallAfterDelay"/> started on this box, with nothing made per sale.</summary>
    public void PackAfter(float delay, Transform carryContainer, GameObject? item, int id)
    {
        packCarry = carryContainer;
        packItem = item;
        InvokeAfter(delay, packNow ??= id => Pack(packCarry!, packItem, id), id);
    }

    Action<int>? packNow;

    void Pack(Transform carryContainer, GameObject? item, int id)
    {
        if (item.IsAlive()) AnimateItemIntoBox(carryContainer, item!, id, null);
        else CloseLid(carryContainer);
    }

    public void animateBox(Transform CarryCounter, GameObject item, int id) => StartRoutine(CallAfterDelay(0.2f, CarryCounter, item, id));

    // one packing at a time per box (a box is reused only once put away), so the steps keep what
    // they work on here and their callbacks are made once per box rather than once per sale
    Transform? packCarry;
    GameObject? packItem;
    Transform? packPlace;
    Vector3 packTarget;
    Action? itemLanded, itemShrunk, lidLifted, lidShut, boxArrived;
    Tween.TweenCallback? lidTurned;

    public void AnimateItemIntoBox(Transform CarryContainer, GameObject item, int id, SimpleCallback? onComplete)
    {
        var unit = item.Transform;
        InitialScale = unit.LocalScale;
        Log.Info($"Item scale{InitialScale}");
        packTarget = id switch { 0 => Vector3.One, 1 => new Vector3(0.2f), _ => doScaleItem };
        packPlace = ItemPlaceInBox != null ? ItemPlaceInBox : Transform;
        packCarry = CarryContainer;
        packItem = item;
        unit.SetParent(null);
        WorldTween.BezierMove(unit, packPlace.Position, Rand.Range(3, 5), 0f, 0.5f).SetEasing(Ease.Type.SineIn).OnComplete(itemLanded ??= ItemLanded);
    }

    void ItemLanded()
    {
        var item = packItem;
        if (!item.IsAlive()) { CloseLid(packCarry!); return; }
        var unit = item!.Transform;
        unit.SetParent(packPlace, false);
        unit.LocalRotation = Quaternion.Identity;
        unit.LocalPosition = Vector3.Zero;
        WorldTween.Scale(unit, packTarget, moveDuration).OnComplete(itemShrunk ??= ItemShrunk);
    }

    void ItemShrunk()
    {
        var item = packItem;
        CloseLid(packCarry!);
        if (!item.IsAlive()) return;
        item!.SetActive(false);
        item.Transform.LocalScale = InitialScale;
        // a pooled product goes back to its pool rather than leaving inside the box, which is
        // destroyed with its visitor and would take the product with it
        Pool.TryReturnToPool(item);
    }

    public void CloseLid(Transform carryContainer)
    {
        packCarry = carryContainer;
        if (lid == null) { Deliver(carryContainer); return; }
        WorldTween.LocalMoveY(lid.Transform, lidHeight, moveDuration).OnComplete(lidLifted ??= LidLifted);
    }

    void LidLifted() => lid!.Transform.DOLocalRotate(lidClosedRotation, rotateDuration).OnComplete(lidTurned ??= LidTurned);

    void LidTurned() => WorldTween.LocalMoveX(lid!.Transform, lidCloseOffset, moveDuration).OnComplete(lidShut ??= LidShut);

    void LidShut() => Deliver(packCarry!);

    void Deliver(Transform carryContainer)
    {
        if (GameObject.IsDestroyed) return;
        if (!carryContainer.GameObject.IsAlive()) { PutAway(); return; }
        packCarry = carryContainer;
        WorldTween.Move(Transform, carryContainer.Position, moveDuration).OnComplete(boxArrived ??= BoxArrived);
    }

    void BoxArrived()
    {
        if (GameObject.IsDestroyed) return;
        var carryContainer = packCarry!;
        // the visitor may have left meanwhile; a pooled visitor must not come back holding an old box
        if (!carryContainer.GameObject.IsAlive() || !carryContainer.GameObject.ActiveInHierarchy)
        {
            PutAway();
            return;
        }
        Transform.SetParent(carryContainer, false);
        Transform.LocalPosition = Vector3.Zero;
        delivered = true;
    }
}
