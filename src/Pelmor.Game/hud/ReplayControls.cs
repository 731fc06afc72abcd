using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Hud;

/// <summary>
/// The keys of a replay in the window: Space pauses and resumes, 1, 2 and 4 play at that many
/// times the speed; Escape leaves (the match screen's back button). A label at the top says so.
/// </summary>
public sealed class ReplayControls : Component
{
    private Text? _label;
    private float _speed = 1f;
    private bool _paused;
    private Action<Key>? _onKey;

    public float speed => _speed;
    public bool paused => _paused;

    /// <summary>Puts the controls on the screen of a replayed match.</summary>
    public static ReplayControls attach(Match.Match match)
    {
        var screen = match.context.screen!;
        var node = screen.Hud.AddChild("ReplayControls");
        node.LocalPosition = new Vector2(540, 1700);
        node.Size = new Vector2(900, 70);
        var label = node.AddComponent<Text>();
        label.FontSize = 40;
        label.Bold = true;
        label.Color = Color.White;
        label.Outline = new Color(0, 0, 0, 0.7f);
        var controls = node.AddComponent<ReplayControls>();
        controls._label = label;
        controls.Show();
        return controls;
    }

    protected override void Awake()
    {
        _onKey = OnKey;
        Scene.Input.KeyPressed += _onKey;
    }

    protected override void OnDestroy()
    {
        if (_onKey != null) Scene.Input.KeyPressed -= _onKey;
        Time.TimeScale = 1f;
    }

    public void OnKey(Key key)
    {
        switch (key)
        {
            case Key.Space: _paused = !_paused; break;
            case Key.Digit1: _speed = 1f; _paused = false; break;
            case Key.Digit2: _speed = 2f; _paused = false; break;
            case Key.Digit4: _speed = 4f; _paused = false; break;
            default: return;
        }
        Show();
    }

    private void Show()
    {
        Time.TimeScale = _paused ? 0f : _speed;
        if (_label != null)
            _label.Value = "Replay " + (_paused ? "paused" : _speed.ToString(System.Globalization.CultureInfo.InvariantCulture) + "×") + "  (Space, 1, 2, 4, Esc)";
    }
}
