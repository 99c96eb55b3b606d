namespace Engine;

/// <summary>
/// Names of the sprites the host can draw (procedural icons). Use these constants for
/// <see cref="Image.Sprite"/>; a null sprite is a plain rectangle. Shapes (circle, rounded, ring) stretch
/// to the rectangle; icons keep their aspect inside it.
/// </summary>
public static class Sprites
{
    public const string Money = "money";
    public const string SkipIt = "skipit";
    public const string Video = "video";
    public const string Speed = "speed";
    public const string Briefcase = "briefcase";
    public const string TicketFree = "ticket_free";
    public const string Staff = "staff";
    public const string Star = "star";
    public const string Lock = "lock";
    public const string Arrow = "arrow";
    public const string Circle = "circle";
    public const string Rounded = "rounded";
    /// <summary>An outlined rounded rectangle (area borders).</summary>
    public const string Ring = "ring";
    public const string Check = "check";
    public const string Cross = "cross";
    public const string Hand = "hand";
    /// <summary>The two faces of the VIP arrow.</summary>
    public const string VipLady = "vip_lady", VipGuy = "vip_guy";
    /// <summary>The settings column: the gear, the speaker, the phone and a link.</summary>
    public const string Gear = "gear", Sound = "sound", Vibration = "vibration", Link = "link";
    public const string SoundOff = "sound_off", VibrationOff = "vibration_off";

    /// <summary>A product's picture, by its model kind ("shoes", "cap", ...).</summary>
    public static string Item(string model) => "item_" + model;
    public const string ChangingRoom = "station_changingroom";
    public const string CashCounter = "station_cashcounter";
    public const string NewZone = "station_newzone";
    public const string StaffRoom = "station_staff";

    public static readonly IReadOnlyList<string> All = new[]
    {
        Money, SkipIt, Video, Speed, Briefcase, TicketFree, Staff, Star, Lock, Arrow, Circle, Rounded, Ring, Check, Cross, Hand, VipLady, VipGuy, Gear, Sound, Vibration, Link, SoundOff, VibrationOff,
    };

    /// <summary>Shapes fill their whole rectangle; the rest are pictures kept square.</summary>
    public static bool IsShape(string? name) => name == null || name == Circle || name == Rounded || name == Ring;
}
