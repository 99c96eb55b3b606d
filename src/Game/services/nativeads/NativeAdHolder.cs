using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The native-advertisement widget (local stand-in on ad network 2): when switched on it loads after
/// the network's load delay, fills at its fill rate, shows a small "Sponsored" card and reports one paid
/// impression; tapping the card is a click.
/// </summary>
public sealed class NativeAdHolder : Component
{
    public event Action<AdRevenue>? OnPaid;
    public event Action? OnClicked, OnLoaded, OnFailed;

    public GameObject? card;
    float loadAt = -1f;

    public bool IsShowing => card != null && card.ActiveSelf;

    /// <summary>The widget inside <paramref name="slot"/>, switched off until its handler decides.</summary>
    public static Ostrada_NativeAdsHandler Build(Transform slot)
    {
        var handler = slot.GameObject.AddComponent<Ostrada_NativeAdsHandler>();
        var holderObject = new GameObject("Native Ad Holder", slot);
        // off until the handler decides: nothing loads before
        holderObject.SetActive(false);
        UiBuilder.Fill(holderObject.AddComponent<RectTransform>());
        var holder = holderObject.AddComponent<NativeAdHolder>();
        var centre = new Vector2(0.5f, 0.5f);
        var cardButton = UiBuilder.Button("Native Ad", holderObject.Transform, Sprites.Rounded, new Color(0.96f, 0.96f, 0.9f), centre, Vector2.Zero, new Vector2(600, 80), holder.Click);
        UiBuilder.Text("Label", cardButton.Transform, "Sponsored · Local native ad", 34, new Color(0.2f, 0.2f, 0.25f), centre, Vector2.Zero, new Vector2(580, 70));
        holder.card = cardButton.GameObject;
        cardButton.GameObject.SetActive(false);
        handler.nativeAdHolder = holder;
        return handler;
    }

    protected override void OnEnable()
    {
        var network = LocalAdNetwork.Network2.Settings;
        loadAt = Time.UnscaledTime + network.loadDelay;
    }

    protected override void OnDisable()
    {
        loadAt = -1f;
        card?.SetActive(false);
    }

    protected override void Update()
    {
        if (loadAt < 0f || Time.UnscaledTime < loadAt) return;
        loadAt = -1f;
        var network = LocalAdNetwork.Network2.Settings;
        if (!Application.InternetReachable || Rand.Value >= network.fillRate)
        {
            OnFailed?.Invoke();
            return;
        }
        card?.SetActive(true);
        OnLoaded?.Invoke();
        OnPaid?.Invoke(new AdRevenue(network.name, LocalAdFormat.Native, network.revenuePerImpression, network.RevenueMicros, network.currencyCode));
    }

    public void Click() => OnClicked?.Invoke();
}
