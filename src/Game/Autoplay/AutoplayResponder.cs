using Farrowdale.ScenesManager;
using Kiln;
using Kiln.UI;

/// <summary>
/// Answers the screens added over the game in an unattended run (<c>--autoplay</c>), as a player would after a
/// moment's thought: a screen that knows its own choices makes one (the result screen, the rating prompt), any
/// other popup gets one of its buttons. The choices come from a random stream of their own, seeded from the
/// run's seed, so answering never shifts what the game itself draws.
/// </summary>
public sealed class AutoplayResponder : Component
{
    const int STREAM = 0x5EED_A11;

    [NonCloned] RandomSource? _choices;
    [NonCloned] Controller? _current;
    [NonCloned] float _wait;
    [NonCloned] readonly List<Button> _buttons = new();
    [NonCloned] readonly List<Button> _live = new();

    /// <summary>How many answers it has given.</summary>
    public int Answers { get; private set; }

    /// <summary>Puts a responder into <paramref name="engine"/>'s game, once.</summary>
    public static AutoplayResponder Install(Engine engine)
    {
        engine.MakeCurrent();
        var existing = engine.Scenes.FindAny<AutoplayResponder>();
        if (existing != null) return existing;
        var e = new Entity("AutoplayResponder") { Persistent = true };
        return e.Add<AutoplayResponder>(r => r._choices = new RandomSource(unchecked(engine.Random.Seed * 31 + STREAM)));
    }

    protected override void Tick()
    {
        var top = Manager.TopController();
        if (top == null || top == Manager.MainController || top.IsDestroyed)
        {
            _current = null;
            return;
        }
        // Screens answer once they stand: not while the stack fades or loads.
        if (Manager.Object.GetState() != ManagerObject.State.SHIELD_OFF) return;
        var choices = _choices ??= new RandomSource(STREAM);
        if (top != _current)
        {
            _current = top;
            _wait = choices.Range(0.4f, 1.2f);
        }
        _wait -= Time.UnscaledDeltaTime;
        if (_wait > 0f) return;

        if (top is IAutoplayAnswer screen)
        {
            if (!screen.AwaitsAnswer) return;
            Answers++;
            screen.Answer(choices);
            _wait = choices.Range(0.6f, 1.5f);
            return;
        }
        ClickAButton(top, choices);
        // A popup that stays up after a click is answered again a little later.
        _wait = choices.Range(1f, 2f);
    }

    void ClickAButton(Controller screen, RandomSource choices)
    {
        _buttons.Clear();
        _live.Clear();
        screen.Entity.GetAllInChildren(_buttons);
        for (int i = 0; i < _buttons.Count; i++)
            if (_buttons[i].Entity.ActiveInHierarchy && _buttons[i].IsInteractable()) _live.Add(_buttons[i]);
        if (_live.Count == 0) return;
        var pick = _live[choices.RangeExclusive(0, _live.Count)];
        Answers++;
        Log.Info($"Autoplay answers {screen.SceneName()} with {pick.Entity.Name}");
        pick.Click();
    }
}
