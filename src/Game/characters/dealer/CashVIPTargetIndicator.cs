using Engine;

/// <summary>
/// The HUD arrow that points at the cash dealer: placed and turned exactly as the VIP arrows are, its
/// icon kept upright; it has no lady or guy look to switch.
/// </summary>
public class CashVIPTargetIndicator : VIPTargetIndicator { }
