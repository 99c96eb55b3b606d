using System.Collections;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;

/// <summary>
/// The scene object that would bring the balloon vendor in: three minutes after it is started, a vendor
/// appears at the handler and walks to one of its waiting points; the first arrival ever is shown by the
/// camera. No code starts it in the shipped store.
/// </summary>
public class VipHandler : Component
{
    public const float balloonVisiMaxTimer = 180f;
    public const string FirstTimeArrivalSave = "BalloonGuy";

    public Transform? SpawnPoint;
    public List<Transform> allWaitPos = new();
    public bool balloonGuyFirstTimeArrival;
    public float balloonVisiTimer = 10f;

    public static BalloonVisitor? balloonVisitor;
    public static bool balloonVisitorSpawned;

    static VipHandler() => Runtime.Resetting += () => { balloonVisitor = null; balloonVisitorSpawned = false; };

    protected override void Awake() => balloonGuyFirstTimeArrival = Prefs.GetInt(FirstTimeArrivalSave, 0) == 0;

    public IEnumerator SpawnBalloonGuyAfterDelay()
    {
        Log.Info("Spawn Balloon Guy");
        balloonVisitorSpawned = true;
        yield return new WaitForSeconds(balloonVisiMaxTimer);
        BalloonVisitorTimer();
    }

    public void BalloonVisitorTimer()
    {
        balloonVisitor = SpawnBalloonVisitor();
        if (balloonVisitor != null && balloonGuyFirstTimeArrival) StartRoutine(CheckFirstTimeArrival());
    }

    public BalloonVisitor? SpawnBalloonVisitor()
    {
        if (!NavMeshController.IsNavMeshCalculated) return null;
        var vendor = LevelController.SpawnBalloonVisitor();
        vendor?.Initialize(Transform.Position, allWaitPos);
        return vendor;
    }

    public IEnumerator CheckFirstTimeArrival()
    {
        yield return new WaitForSeconds(5f);
        balloonGuyFirstTimeArrival = false;
        Prefs.SetInt(FirstTimeArrivalSave, 1);
        var vendor = balloonVisitor;
        if (vendor != null) TutorialController.FocusOnObject(CameraController.GetCamera(CameraType.Tutorial), vendor.Transform, 3f);
    }
}
