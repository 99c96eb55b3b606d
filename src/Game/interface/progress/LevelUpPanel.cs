using Engine;

namespace Halvorn;

/// <summary>The preview pictures of what the next levels bring (sprite names).</summary>
[Serializable]
public class SpritesHolder
{
    public string? hrRoom = Sprites.StaffRoom;
    public string? shirts = Sprites.Item("shirt");
    public string? boxers1 = Sprites.Item("boxers");
    public string? boxers2 = Sprites.Item("boxers");
    public string? changigRoom = Sprites.ChangingRoom;
    public string? cashCounter = Sprites.CashCounter;
    public string? newSpace = Sprites.NewZone;
    public string? balls = Sprites.Item("ball");
    public string? caps = Sprites.Item("cap");
    public string? socks = Sprites.Item("socks");
    public string? makeUp = Sprites.Item("makeup");
    public string? perfume = Sprites.Item("perfume");
    public string? faceBrush = Sprites.Item("facebrush");
    public string? lipStick = Sprites.Item("lipstick");
    public string? hairGel = Sprites.Item("hairgel");
    public string? cream = Sprites.Item("cream");
}

/// <summary>The level-up panel's parts: what comes next, the reward, one badge per level and the rewards.</summary>
[Serializable]
public class LevelUpPanel
{
    public Image? newUnlockImg1, newUnlockImg2;
    public Text? rewardTxt;
    public SpritesHolder spritesHolder = new();
    public GameObject[] levelNumber = Array.Empty<GameObject>();
    public int[] cashRewardAmount = Array.Empty<int>();
}

/// <summary>A star that waits a moment, then flies into the level meter and goes away.</summary>
public class MoveStars : Component
{
    public const float WAIT = 0.2f;
    public const float FLIGHT = 0.75f;

    public Transform? endPos;

    protected override void Start()
    {
        Tween.DelayedCall(WAIT, () =>
        {
            if (IsDestroyed) return;
            if (endPos == null || endPos.GameObject.IsDestroyed)
            {
                GameObject.Destroy(GameObject);
                return;
            }
            Transform.DOMove(endPos.Position, FLIGHT).SetEasing(Ease.Type.SineIn).OnComplete(() =>
            {
                if (!IsDestroyed) GameObject.Destroy(GameObject);
            });
        });
    }
}
