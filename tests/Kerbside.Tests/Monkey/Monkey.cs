namespace Kerbside.Tests.Monkey;

/// <summary>
/// Random input from one seeded source: quick and held clicks (anywhere, or aimed at a visible button so
/// the monkey gets around the game), drags, taps and holds of any key. Each call of <see cref="Next"/> is
/// one event of a few frames; the last events are kept to replay a failure by eye.
/// </summary>
internal sealed class Monkey(HeadlessHost host, int seed)
{
    readonly System.Random _rng = new(seed);
    readonly Queue<string> _recent = new();

    static readonly KeyCode[] AnyKey = Enum.GetValues<KeyCode>().Where(k => k is not (KeyCode.None or KeyCode.Count)).ToArray();
    static readonly KeyCode[] DrivingKeys =
        [KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.Space,
         KeyCode.LeftShift, KeyCode.LeftControl, KeyCode.Q, KeyCode.E];

    public int events { get; private set; }

    /// <summary>Asked after every frame; true ends the event there (the test is about to move the game elsewhere).</summary>
    public Func<bool>? stopEarly;

    public string Recent => string.Join("\n", _recent);

    public void Next()
    {
        int kind = _rng.Next(100);
        string what = kind switch
        {
            < 25 => Click(RandomPoint(), hold: 1),
            < 50 => Click(Aim(), hold: 1),
            < 58 => Click(_rng.Next(2) == 0 ? Aim() : RandomPoint(), hold: _rng.Next(4, 30)),
            < 66 => Drag(),
            < 86 => Key(AnyKey[_rng.Next(AnyKey.Length)], frames: 1),
            _ => Key(_rng.Next(3) > 0 ? DrivingKeys[_rng.Next(DrivingKeys.Length)] : AnyKey[_rng.Next(AnyKey.Length)], frames: _rng.Next(4, 36)),
        };
        Frames(_rng.Next(3));
        events++;
        _recent.Enqueue($"{events}: {SceneManager.activeScene.name}: {what}");
        if (_recent.Count > 30) _recent.Dequeue();
    }

    Vector2 RandomPoint() => new(_rng.Next(Screen.width), _rng.Next(Screen.height));

    /// <summary>The centre of a button the pointer can reach (near it, not always dead on), or any point.</summary>
    Vector2 Aim()
    {
        var buttons = Player.VisibleButtons();
        if (buttons.Count == 0) return RandomPoint();
        var c = ((RectTransform)buttons[_rng.Next(buttons.Count)].transform).ScreenCenter();
        return c + new Vector2(_rng.Next(-12, 13), _rng.Next(-12, 13));
    }

    string Click(Vector2 at, int hold)
    {
        host.SetPointer(at, true);
        bool stopped = Frames(hold);
        host.SetPointer(at, false);
        if (!stopped) Frames(1);
        return hold == 1 ? $"click {at}" : $"hold {at} for {hold} frames";
    }

    string Drag()
    {
        Vector2 from = _rng.Next(2) == 0 ? Aim() : RandomPoint(), to = RandomPoint();
        int frames = _rng.Next(3, 16);
        bool stopped = false;
        for (int i = 0; i <= frames && !stopped; i++)
        {
            host.SetPointer(Vector2.Lerp(from, to, i / (float)frames), true);
            stopped = Frames(1);
        }
        host.SetPointer(to, false);
        if (!stopped) Frames(1);
        return $"drag {from} to {to} over {frames} frames";
    }

    string Key(KeyCode key, int frames)
    {
        host.SetKey(key, true);
        bool stopped = Frames(frames);
        host.SetKey(key, false);
        if (!stopped) Frames(1);
        return frames == 1 ? $"tap {key}" : $"hold {key} for {frames} frames";
    }

    /// <summary>
    /// Steps up to <paramref name="n"/> frames; true if <see cref="stopEarly"/> ended them, or a quit did:
    /// as in the game, whose host runs no frame after the one that asked to quit.
    /// </summary>
    bool Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            host.Step();
            if (Application.quitRequested || stopEarly?.Invoke() == true) return true;
        }
        return false;
    }

    /// <summary>Lets go of everything (before a probe, which must start from a player's hands off the controls).</summary>
    public void Release()
    {
        Input.Next.Clear();
        host.Step();
    }
}
