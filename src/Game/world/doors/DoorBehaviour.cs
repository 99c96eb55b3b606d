using System.Collections;
using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// An automatic door: it opens while the player, a visitor or a worker stands in its trigger and
/// closes once they have left, or about six seconds after the last of them was seen. A main door
/// (between two zones) also keeps the player's current zone and the HUD worker counter up to date.
/// </summary>
public class DoorBehaviour : Component
{
    /// <summary>Seconds alone in the trigger before the watch closes the door (it checks once a second).</summary>
    public const int AUTO_CLOSE_SECONDS = 5;

    // ---- scene data ----
    /// <summary>The zone number the player is in while standing in the trigger.</summary>
    public int ID;
    public bool _isSingleDoor;
    public Transform? leftDoorTransform, rightDoorTransform;
    public Transform? singleDoorTransform;
    public Zone? zone;
    /// <summary>
    /// A double door's leaves turn about their hinges to these angles (degrees about the vertical).
    /// The level data always sets them; the defaults are only what an unset door would do.
    /// </summary>
    public float leftDoorOpenAngle = 98f, rightDoorOpenAngle = -98f;
    public float leftDoorCloseAngle, rightDoorCloseAngle;
    public float openTime = 0.4f;
    public Ease.Type openEasing = Ease.Type.CubicOut;
    public float closeTime = 0.4f;
    public Ease.Type closeEasing = Ease.Type.CubicIn;
    public bool isMainDoor;

    // ---- runtime ----
    Vector3 initialPos;
    bool isOpened;
    bool isMoving;
    readonly List<VisitorBehaviour> activeVisitors = new();
    int activeVisitorsCount;
    bool isPlayerActive;
    bool justOpened;
    int _doorCloseTimer;
    WorldTween.Case? leftCase, rightCase;

    public bool IsOpened => isOpened;
    public bool IsMoving => isMoving;
    public bool IsPlayerActive => isPlayerActive;
    public int ActiveVisitorsCount => activeVisitorsCount;
    public int DoorCloseTimer => _doorCloseTimer;

    protected override void Awake() => initialPos = Transform.Position;

    protected override void OnTriggerStay(Collider other)
    {
        var tag = other.GameObject.Tag;
        if (tag == "Visitor")
        {
            var visitor = other.GameObject.GetComponentInParent<VisitorBehaviour>();
            if (visitor != null && !activeVisitors.Contains(visitor))
            {
                activeVisitors.Add(visitor);
                activeVisitorsCount++;
            }
        }
        else if (tag == "Player")
        {
            isPlayerActive = true;
            PlayerBehavior.currentZoneID = ID;
        }
        else if (tag != "Worker") return;

        _doorCloseTimer = 0;
        if (!isOpened) Open();
    }

    protected override void OnTriggerExit(Collider other)
    {
        var tag = other.GameObject.Tag;
        if (tag == "Visitor")
        {
            var visitor = other.GameObject.GetComponentInParent<VisitorBehaviour>();
            bool wasLast = false;
            if (visitor != null && activeVisitors.Remove(visitor))
            {
                activeVisitorsCount--;
                wasLast = activeVisitors.Count == 0;
            }
            if (wasLast && !isPlayerActive) Close();
        }
        else if (tag == "Player")
        {
            isPlayerActive = false;
            var player = other.GameObject.GetComponent<PlayerBehavior>();
            if (isMainDoor && player != null)
            {
                if (player.IsItemsCarrying && !player.IsCarryingTrash && !_isSingleDoor)
                    UIController.GamePage?.DropButton();
                if (zone != null)
                {
                    UIController.GamePage?.SetWorkerCount(zone.WorkerCountText);
                    PlayerBehavior.currentZoneID = zone.ID;
                }
            }
            if (activeVisitors.Count == 0) Close();
        }
        else if (tag == "Worker")
        {
            if (activeVisitors.Count == 0) Close();
        }
    }

    public void Open()
    {
        if (isMoving || isOpened) return;
        if (!justOpened) StartRoutine(AutoCloseDoor());
        isMoving = true;
        RestorePosition();
        if (_isSingleDoor)
        {
            if (singleDoorTransform == null) { Finish(true); return; }
            leftCase = WorldTween.LocalRotate(singleDoorTransform, MathUtil.AngleAxis(90f, Vector3.UnitY), openTime).SetEasing(openEasing).OnComplete(Settled(true));
            return;
        }
        Swing(leftDoorOpenAngle, rightDoorOpenAngle, openTime, openEasing, true);
    }

    public void Close()
    {
        if (isMoving || !isOpened) return;
        isMoving = true;
        RestorePosition();
        if (_isSingleDoor)
        {
            if (singleDoorTransform == null) { Finish(false); return; }
            leftCase = WorldTween.LocalRotate(singleDoorTransform, Quaternion.Identity, closeTime).SetEasing(closeEasing).OnComplete(Settled(false));
            return;
        }
        Swing(leftDoorCloseAngle, rightDoorCloseAngle, closeTime, closeEasing, false);
    }

    /// <summary>Turns each existing leaf of a double door to its angle; the door settles when a leaf arrives.</summary>
    void Swing(float leftAngle, float rightAngle, float time, Ease.Type easing, bool opening)
    {
        if (leftDoorTransform == null && rightDoorTransform == null) { Finish(opening); return; }
        if (leftDoorTransform != null)
            leftCase = WorldTween.LocalRotate(leftDoorTransform, MathUtil.AngleAxis(leftAngle, Vector3.UnitY), time).SetEasing(easing).OnComplete(Settled(opening));
        if (rightDoorTransform != null)
            rightCase = WorldTween.LocalRotate(rightDoorTransform, MathUtil.AngleAxis(rightAngle, Vector3.UnitY), time).SetEasing(easing).OnComplete(Settled(opening));
    }

    // doors swing all day: each way's callback is made once
    Action? settledOpen, settledClosed;
    Action Settled(bool opened) =>
        opened ? (settledOpen ??= () => Finish(true)) : (settledClosed ??= () => Finish(false));

    void Finish(bool opened)
    {
        isOpened = opened;
        isMoving = false;
    }

    // something may have pushed the door's frame; it always works from where the scene put it
    void RestorePosition()
    {
        if ((Transform.Position - initialPos).LengthSquared() >= 1e-10f) Transform.Position = initialPos;
    }

    /// <summary>The auto-close watch: the trigger resets the timer every step someone stands in it.</summary>
    public IEnumerator AutoCloseDoor()
    {
        justOpened = true;
        var second = new WaitForSeconds(1f);
        while (_doorCloseTimer <= AUTO_CLOSE_SECONDS)
        {
            yield return second;
            _doorCloseTimer++;
            yield return null;
        }
        if (isOpened) Close();
        justOpened = false;
    }

    protected override void OnDisable()
    {
        // routines stop with the object; a new watch starts on the next opening
        justOpened = false;
    }
}
