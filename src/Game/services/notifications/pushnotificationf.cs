using Engine;

namespace Halvorn;

/// <summary>
/// Listens to the messaging part of the analytics service. Neither the token nor the sender is
/// written in the clear: the log says that one arrived, the sender shows as "[redacted]".
/// </summary>
#pragma warning disable CS8981 // the component keeps the name the scenes know it by
public sealed class pushnotificationf : Component
{
    protected override void Start()
    {
        var fb = FirebaseManager.Instance;
        fb.TokenReceived += OnTokenReceived;
        fb.MessageReceived += OnMessageReceived;
        if (fb.MessagingToken != null) OnTokenReceived(fb.MessagingToken);
    }

    protected override void OnDestroy()
    {
        var fb = FirebaseManager.Instance;
        fb.TokenReceived -= OnTokenReceived;
        fb.MessageReceived -= OnMessageReceived;
    }

    void OnTokenReceived(string token)
    {
        _ = token;
        Log.Info("recieved reg token : ");
    }

    void OnMessageReceived(string from)
    {
        _ = from;
        Log.Info("recieved message from : " + AnalyticsEventFile.Redacted);
    }
}
#pragma warning restore CS8981
