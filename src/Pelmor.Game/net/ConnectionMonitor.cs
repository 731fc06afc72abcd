using System.Globalization;
using System.Numerics;
using Pelmor.Game.Match;
using Pelmor.Game.Services;
using Pelmor.Game.Shell;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Net;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Timing;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Net;

/// <summary>
/// Watches the link to the rival during an online match: once a second it pings the relay and
/// reads the round trip, shows both in a small read-out, warns both users when the average ping
/// is slow and ends the match when it is terrible. It also turns each time-stamped command into
/// the delay the match catches up.
/// </summary>
public sealed class ConnectionMonitor : Component
{
    public enum ConnectionStat { Not_Ready = 0, Terrible = 1, Slow = 2, Good = 3, Perfect = 4 }

    /// <summary>An average ping this slow (ms) ends the match.</summary>
    public const int DisconnectAveragePingTime = 190;
    public const int SlowPingTime = 150;
    public const int GoodPingTime = 100;
    private const int DelaysKept = 10;
    private const int RttsKept = 10;
    private const int PingsUsed = 5;

    private static readonly Color Yellow = new(1f, 235f / 255f, 4f / 255f, 1f);

    private List<int> _delayList = new(DelaysKept + 1);
    private List<int> _rttList = new(RttsKept + 1);
    private List<int> _pingList = new(PingsUsed + 2);
    private NetworkError _error;
    private TaskHandle _connControl;

    public Text connStatTxt { get; private set; } = null!;
    public Image connStatImg { get; private set; } = null!;
    public Node connWarning { get; private set; } = null!;
    public Text connWarningTxt { get; private set; } = null!;
    public Node connRivalWarning { get; private set; } = null!;
    public Text connRivalWarningTxt { get; private set; } = null!;

    /// <summary>The ping in flight, or none.</summary>
    public IPingProbe? ping { get; private set; }
    public NetworkError lastRttError => _error;
    public bool isMonitoring => _connControl.IsRunning;
    public IReadOnlyList<int> delays => _delayList;
    public IReadOnlyList<int> pings => _pingList;

    private static NetManager? net => NetManager.instance;

    /// <summary>Resets the measurements and, online, starts the once-a-second round.</summary>
    public void start()
    {
        _delayList = new List<int>(DelaysKept + 1);
        _rttList = new List<int>(RttsKept + 1);
        _pingList = new List<int>(PingsUsed + 2);
        ping = null;
        stop();
        var online = net is { isSingleUser: false };
        if (online) _connControl = InvokeRepeating(connControl, 1f, 1f);
        connStatTxt.Node.Parent!.SetActive(online);
        connStatImg.Color = Color.White;
        connStatTxt.Value = "";
        connWarningTxt.Value = MatchText.translate("CONNECTION_SLOW");
        connRivalWarningTxt.Value = MatchText.translate("CONNECTION_SLOW_RIVAL");
    }

    /// <summary>Stops the round; the read-out goes with it, so a session that ended leaves no stale figures on the menus.</summary>
    public void stop()
    {
        _connControl.Cancel();
        ping = null;
        connStatTxt?.Node.Parent?.SetActive(false);
    }

    // ---- measurements ----

    /// <summary>How late a command stamped with the sender's match clock arrived (ms); 0 for a stamp ahead of ours, which is not recorded.</summary>
    public int getDelay(int timeStamp)
    {
        var m = net?.match;
        if (m == null) return 0;
        long now = m.serverTime;
        if (now < timeStamp) return 0;
        var delay = (int)Math.Min(int.MaxValue, now - timeStamp);
        _delayList.Add(delay);
        if (_delayList.Count > DelaysKept) _delayList.RemoveAt(0);
        return delay;
    }

    public int getAverageDelay() => _delayList.Count < DelaysKept ? 0 : (int)(Sum(_delayList) / (float)DelaysKept);

    public int getLastDelay() => _delayList.Count == 0 ? 0 : _delayList[^1];

    /// <summary>Reads the transport's round trip to the rival and keeps it.</summary>
    public int getRttTime()
    {
        var n = net;
        var rtt = n == null ? 0 : n.transport.GetCurrentRtt(n.hostId, n.connectionId, out _error);
        _rttList.Add(rtt);
        if (_rttList.Count > RttsKept) _rttList.RemoveAt(0);
        return rtt;
    }

    public int getAverageRttTime() => _rttList.Count < RttsKept ? 0 : (int)(Sum(_rttList) / (float)RttsKept);

    /// <summary>The mean of the five newest pings; 0 until there are five. Each read drops one sample beyond five.</summary>
    public int getAveragePing()
    {
        if (_pingList.Count < PingsUsed) return 0;
        if (_pingList.Count > PingsUsed) _pingList.RemoveAt(0);
        return (int)(Sum(_pingList) / (float)PingsUsed);
    }

    /// <summary>The oldest ping kept (the list is trimmed from the front).</summary>
    public int getLastPing() => _pingList.Count == 0 ? 0 : _pingList[0];

    public ConnectionStat getConnStat()
    {
        var a = getAveragePing();
        if (a == 0) return ConnectionStat.Not_Ready;
        if (a < GoodPingTime) return ConnectionStat.Perfect;
        if (a < SlowPingTime) return ConnectionStat.Good;
        if (a < DisconnectAveragePingTime) return ConnectionStat.Slow;
        return ConnectionStat.Terrible;
    }

    // ---- the round ----

    private void connControl()
    {
        samplePing();

        connStatTxt.Value = string.Format(CultureInfo.InvariantCulture, "{0} ({1})\n {2} ({3})",
            getRttTime(), getAverageRttTime(), getLastPing(), getAveragePing());

        var a = getAveragePing();
        if (a == 0) connStatImg.Color = Color.White;
        else if (a < GoodPingTime) connStatImg.Color = new Color(0, 1, 0, 1);
        else if (a < SlowPingTime) connStatImg.Color = Yellow;
        else if (a < DisconnectAveragePingTime)
        {
            showConnWarning(false);
            connStatImg.Color = new Color(1, 0, 0, 1);
        }
        else disconnectTerrible(a);
    }

    /// <summary>A ping takes at least a round to come back, so a sample lands at most every second round.</summary>
    private void samplePing()
    {
        var info = net?.matchInfo;
        if (ping == null)
        {
            if (info != null) ping = net!.transport.StartPing(info.Address, info.Port);
            return;
        }
        if (!ping.IsDone) return;
        var time = ping.Time;
        // A lost ping counts as the slowest sample.
        _pingList.Add(time < 0 || time > DisconnectAveragePingTime ? DisconnectAveragePingTime : time);
        ping = null;
    }

    private void disconnectTerrible(int averagePing)
    {
        Log.Warning("Disconnect because of Terrible connection!");
        if (BasePopup.createPopup(PopupPath.Alert) is AlertPopup alert)
        {
            alert.show(AlertType.OKBtn, true);
            alert.descTxt.Value = MatchText.translate("DISCONNECT_SLOW_CONNECTION");
        }
        AnalyticsManager.SlowConnectionDisconnect(averagePing);
        net?.dropConnAndDestroyMatch();
        if (!ScreenManager.showScreen(ScreenPath.Main)) Log.Warning("ConnectionMonitor:: no main screen to go back to");
    }

    // ---- warnings ----

    /// <summary>Pops a warning up for five seconds; the local one also tells the rival, once while it shows.</summary>
    public void showConnWarning(bool forRival)
    {
        var warning = forRival ? connRivalWarning : connWarning;
        if (warning.LocalScale != Vector2.Zero) return;
        if (!forRival) NetworkCMDManager.CmdSlowConnection();
        Scene.Tweens.Scale(warning, Vector2.One, 0.5f)
            .OnComplete(() => Scene.Tweens.Scale(warning, Vector2.Zero, 0.5f).SetDelay(5f));
    }

    private static long Sum(List<int> values)
    {
        long sum = 0;
        foreach (var v in values) sum += v;
        return sum;
    }

    // ---- layout ----

    /// <summary>Builds the monitor above everything on screen: the read-out top left, the two warnings below it.</summary>
    public static ConnectionMonitor Create(Scene scene)
    {
        var root = scene.CreateNode("ConnectionMonitor");
        root.AddComponent<Canvas>().SortOrder = 15;
        var monitor = root.AddComponent<ConnectionMonitor>();

        var readout = root.AddChild("ConnStat");
        // Under the score box of the match screen, out of the way of the play.
        readout.LocalPosition = new Vector2(30, 1780);
        readout.SetActive(false);
        var marker = readout.AddChild("Marker");
        marker.Size = new Vector2(22, 22);
        monitor.connStatImg = marker.AddComponent<Image>();
        monitor.connStatImg.Shape = ImageShape.Ellipse;
        monitor.connStatImg.RaycastTarget = false;
        var text = readout.AddChild("Text");
        text.LocalPosition = new Vector2(24, 0);
        text.Size = new Vector2(260, 60);
        text.Pivot = new Vector2(0, 0.5f);
        monitor.connStatTxt = text.AddComponent<Text>();
        monitor.connStatTxt.FontSize = 22f;
        monitor.connStatTxt.Align = TextAlign.Left;
        monitor.connStatTxt.Color = new Color(1, 1, 1, 0.8f);

        (monitor.connWarning, monitor.connWarningTxt) = Warning(root, "ConnWarning", new Vector2(540, 1640), new Color(0.75f, 0.2f, 0.18f, 0.92f));
        (monitor.connRivalWarning, monitor.connRivalWarningTxt) = Warning(root, "ConnRivalWarning", new Vector2(540, 1540), new Color(0.8f, 0.5f, 0.1f, 0.92f));
        return monitor;
    }

    private static (Node, Text) Warning(Node parent, string name, Vector2 position, Color color)
    {
        var node = parent.AddChild(name);
        node.LocalPosition = position;
        node.Size = new Vector2(760, 90);
        node.LocalScale = Vector2.Zero;
        var bg = node.AddComponent<Image>();
        bg.Shape = ImageShape.RoundedRectangle;
        bg.CornerRadius = 30f;
        bg.Color = color;
        bg.RaycastTarget = false;
        var label = node.AddChild("Text");
        label.Size = node.Size;
        var text = label.AddComponent<Text>();
        text.FontSize = 36f;
        text.Bold = true;
        text.Color = Color.White;
        return (node, text);
    }
}
