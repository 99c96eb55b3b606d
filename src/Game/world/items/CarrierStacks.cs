using Engine;
using Halvorn;

/// <summary>Reading a carrier's stack the way the stations need it: bottom first, by index.</summary>
public static class CarrierStacks
{
    public static int CarriedCount(this PlayerBehavior player) => player.CarryingItemsList.Count;
    public static Item.Type CarriedTypeAt(this PlayerBehavior player, int index) => player.CarryingItemsList[index].itemType;
    public static GameObject? CarriedObjectAt(this PlayerBehavior player, int index) => player.CarryingItemsList[index].itemObject;

    public static int CarriedCount(this NurseBehaviour worker) => worker.carryingItemsList.Count;
    public static Item.Type CarriedTypeAt(this NurseBehaviour worker, int index) => worker.carryingItemsList[index].itemType;
    public static GameObject? CarriedObjectAt(this NurseBehaviour worker, int index) => worker.carryingItemsList[index].itemObject;

    /// <summary>The worker's state machine moves on to delivering.</summary>
    public static void SetDeliveringState(this NurseBehaviour worker) =>
        worker.nurseStateMachineController?.SetState(NurseStateMachineController.State.DeliveringItem);
}
