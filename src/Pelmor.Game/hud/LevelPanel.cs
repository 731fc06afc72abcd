/*
 * Animates the fans gained in a match from a snapshot up to the live total. ready() copies the
 * team's fans, level and stars, so it must run before the gains are added, and show() after, since
 * it reads the same team again for its target. The tween then drives onCount(), which redraws the
 * labels and compares the running count with the next level's threshold.
 */
using System.Globalization;
using System.Numerics;
using Pelmor.Game.Progress;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Tweening;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Hud;

/// <summary>
/// The user's fans, level and stars at the end of a match. The fans gained count up on screen;
/// crossing the next level's threshold shows the level-up banner (and the star-up one when a
/// star came with it).
/// </summary>
public sealed class LevelPanel : Component
{
    /// <summary>
    /// With the 0.35 s entrance, the panel has settled well before counting starts; the count ends
    /// 4 s after show().
    /// </summary>
    public const float CountDelay = 2f;
    public const float CountSeconds = 2f;

    public Text fanTxt = null!;
    public Text levelTxt = null!;
    public Text starTxt = null!;
    public Image fanBarImg = null!;
    public Node levelUpAnim = null!;
    public Node starupPanel = null!;

    private int _targetFans;
    private int _currFans;
    private int _currStar;
    private int _currLevel;
    private int _requiredFans;
    private Tween? _counter;

    public int currFans => _currFans;
    public int currLevel => _currLevel;

    private static Match.TeamInfoData team => GameStateUtil.gameState.teamInfo;

    public void ready()
    {
        _currStar = team.star;
        _currFans = team.fans;
        _currLevel = team.level;
        _requiredFans = LevelManager.instance.getRequiredFansForLevel(_currLevel + 1);
        updateGUI();
    }

    public void updateGUI()
    {
        fanTxt.Value = _currFans.ToString("#,0", CultureInfo.CurrentCulture);
        starTxt.Value = "x" + team.star.ToString(CultureInfo.CurrentCulture);
        levelTxt.Value = team.level.ToString(CultureInfo.CurrentCulture) + ".";
        var bar = LevelManager.instance.getLevelBarValue(_currFans, _currLevel);
        fanBarImg.Node.LocalScale = new Vector2(bar.X, 1);
    }

    public void show()
    {
        // Switched off and on, so its entrance plays again.
        Node.SetActive(false);
        Node.SetActive(true);
        playEntrance();
        _targetFans = team.fans;
        // A repeated show() drops the running count and carries on from the fans figure already
        // reached.
        _counter?.Kill();
        float value = _currFans;
        _counter = Scene.Tweens.To(() => value, v =>
            {
                value = v;
                _currFans = (int)MathF.Round(v);
                onCount();
            }, _targetFans, CountSeconds, Node)
            .SetDelay(CountDelay).SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                // onCount() redraws before it raises _currLevel, so a threshold crossed on the
                // last step needs this redraw to measure the bar against the new level.
                updateGUI();
                _counter = null;
            });
    }

    private void onCount()
    {
        updateGUI();
        // Once the banner is on, later steps stop here, so it pops a single time.
        if (_currFans < _requiredFans || levelUpAnim.ActiveSelf) return;
        levelUpAnim.SetActive(true);
        pop(levelUpAnim);
        // Jumps straight to the team's level, so gaining two levels still gives one banner.
        _currLevel = team.level;
        _requiredFans = LevelManager.instance.getRequiredFansForLevel(_currLevel + 1);
        // _currStar still holds the count from ready().
        if (_currStar < team.star)
        {
            starupPanel.SetActive(true);
            pop(starupPanel);
        }
    }

    private void playEntrance()
    {
        Node.LocalScale = new Vector2(0.85f, 0.85f);
        Scene.Tweens.Scale(Node, Vector2.One, 0.35f).SetEase(Ease.OutBack);
    }

    private void pop(Node node)
    {
        node.LocalScale = new Vector2(0.2f, 0.2f);
        Scene.Tweens.Scale(node, Vector2.One, 0.4f).SetEase(Ease.OutBack);
    }

    protected override void OnDestroy() => _counter?.Kill();
}
