using Pelmor.Game.Services;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// The tips shown while a rival is searched. The list is made and shuffled once per run; every
/// new panel opens on the tip after the last one shown, in the language of that moment.
/// </summary>
public sealed class TipPanel : Component
{
    public Text desctTxt = null!;
    public Text titleTxt = null!;
    public Image img = null!;
    public Button prevBtn = null!;
    public Button nextBtn = null!;

    public static readonly List<Tip> tips = new();
    public static int currentTipIndex = -1;

    private static readonly (string title, string desc, string imgPath)[] TipTable =
    {
        ("POWER_SHOOT", "TIP_POWER_SHOOT", "tips/power_shoot_tip"),
        ("AUTO_SHOOT", "TIP_AUTO_SHOOT", "tips/auto_shoot_tip"),
        ("AUTO_PRESS", "TIP_AUTO_PRESS", "tips/auto_press_tip"),
        ("QUICK_PASS", "TIP_QUICK_PASS", "tips/quick_pass_tip"),
        ("QUICK_SHOOT", "TIP_QUICK_SHOOT", "tips/quick_shoot_tip"),
        ("RUN", "TIP_RUN", "tips/run_tip"),
        ("POSITION", "TIP_POSITION", "tips/position_tip"),
        ("GOAL_KEEPER", "TIP_GOAL_KEEPER", "tips/goalkeeper_tip"),
    };

    private bool _ready;

    /// <summary>The text keys of the tips, for the check that both tables have them.</summary>
    public static IEnumerable<string> textKeys => TipTable.SelectMany(t => new[] { t.title, t.desc });

    /// <summary>Called by the template once the fields are in place.</summary>
    public void init()
    {
        if (_ready) return;
        _ready = true;
        if (tips.Count == 0)
        {
            foreach (var (title, desc, imgPath) in TipTable) tips.Add(new Tip(desc, title, imgPath));
            tips.Shuffle();
        }
        nextBtn.OnClick += next;
        prevBtn.OnClick += prev;
        nextBtn.Click();
    }

    protected override void Start() => init();

    public void next()
    {
        if (tips.Count == 0) return;
        currentTipIndex++;
        if (currentTipIndex >= tips.Count) currentTipIndex = 0;
        showTip();
    }

    public void prev()
    {
        if (tips.Count == 0) return;
        currentTipIndex--;
        if (currentTipIndex < 0) currentTipIndex = tips.Count - 1;
        showTip();
    }

    public void showTip()
    {
        if (currentTipIndex < 0 || currentTipIndex >= tips.Count) return;
        var tip = tips[currentTipIndex];
        desctTxt.Value = tip.desc.Translate();
        titleTxt.Value = tip.title.Translate();
        var sprite = Scene.Resources.LoadSprite(tip.imgPath);
        img.Sprite = sprite;
        img.Color = sprite != null ? Color.White : UiColors.NavyLight;
    }

    protected override void OnDestroy()
    {
        nextBtn?.RemoveAllListeners();
        prevBtn?.RemoveAllListeners();
    }

    /// <summary>Forgets the run's tips (tests).</summary>
    internal static void reset()
    {
        tips.Clear();
        currentTipIndex = -1;
    }
}
