using System.Numerics;
using Entitys;
using Infrastructure.System;
using Managers;
using Whirlwind.Engine;

namespace Audio;

/// <summary>
/// What the game sounds like: hands the game's sounds to the scene's <see cref="SoundSystem"/> with the player's stored
/// settings, and plays them as things happen on the bus: launches (the player's louder than a bot's), catches, the
/// destruction of what was caught by its kind, the player caught, win, lose and every button. Keeps the wind loop as
/// loud as the tornado nearest the player is near, and the music loop going. M mutes, and the mute is stored.
/// </summary>
public class GameAudio : Component
{
    /// <summary>Volume of a bot's launch; the player's is full.</summary>
    public float botLaunchVolume = 0.4f;
    /// <summary>A tornado this close to the player makes the wind as loud as it gets.</summary>
    public float windNearDistance = 4f;
    /// <summary>A tornado this far from the player is not heard in the wind.</summary>
    public float windFarDistance = 45f;
    /// <summary>Loudest the wind gets.</summary>
    public float windMaxVolume = 0.8f;
    /// <summary>How fast the wind follows, per second.</summary>
    public float windResponse = 3f;
    /// <summary>Music volume in the menus and on the result screens.</summary>
    public float menuMusicVolume = 1f;
    /// <summary>Music volume while playing, under the effects.</summary>
    public float playMusicVolume = 0.6f;

    private SoundSystem _sounds = null!;
    private AudioSettings _settings = new();
    private readonly List<Tornado> _tornados = new();
    private float _wind;

    private readonly Action<Tornado> _onLaunched;
    private readonly Action<Item> _onCaught;
    private readonly Action<Item> _onReleased;
    private readonly Action<GameManager> _onMenu, _onPlay, _onWin, _onLose;
    private readonly Action _onButton;

    /// <summary>Makes the handlers once, so subscribing and the bus's raises build no delegates.</summary>
    public GameAudio()
    {
        _onLaunched = OnLaunched;
        _onCaught = OnCaught;
        _onReleased = OnReleased;
        _onMenu = _ => SetMusic(menuMusicVolume);
        _onPlay = _ => SetMusic(playMusicVolume);
        _onWin = _ => OnResult(GameSounds.Win);
        _onLose = _ => OnResult(GameSounds.Lose);
        _onButton = OnButton;
    }

    /// <summary>The settings in use; change them and call <see cref="ApplySettings"/>.</summary>
    public AudioSettings Settings => _settings;

    /// <summary>Creation hook: the sound system, the bank and the stored settings; listens on the bus.</summary>
    protected override void Awake()
    {
        _sounds = GetComponent<SoundSystem>() ?? SceneObject.Scene?.FindFirst<SoundSystem>()
            ?? throw new InvalidOperationException($"GameAudio on '{Name}' needs a SoundSystem on its object or in the scene.");
        _sounds.UseBank(GameSounds.Bank);
        _settings = AudioSettings.Load();
        _settings.ApplyTo(_sounds);

        GameEventsSystem<TornadoEvent, Tornado>.Instance.Subscribe(TornadoEvent.Launched, _onLaunched);
        var radius = GameEventsSystem<BaseRadius.Event, Item>.Instance;
        radius.Subscribe(BaseRadius.Event.ItemEntersTornado, _onCaught);
        radius.Subscribe(BaseRadius.Event.ItemExitTornado, _onReleased);
        var status = GameEventsSystem<GameStatus, GameManager>.Instance;
        status.Subscribe(GameStatus.Menu, _onMenu);
        status.Subscribe(GameStatus.GamePlay, _onPlay);
        status.Subscribe(GameStatus.Win, _onWin);
        status.Subscribe(GameStatus.Lose, _onLose);
    }

    /// <summary>First-frame hook: every button clicks, the music starts, tornados already out are followed.</summary>
    protected override void Start()
    {
        var scene = SceneObject.Scene!;
        var buttons = scene.FindAll<Button>(includeInactive: true);
        for (int i = 0; i < buttons.Count; i++) buttons[i].AddListener(_onButton);
        var tornados = scene.FindAll<Tornado>();
        for (int i = 0; i < tornados.Count; i++) Follow(tornados[i]);
        SetMusic(menuMusicVolume);
    }

    /// <summary>Frame tick: M toggles the mute; the wind follows the nearest tornado.</summary>
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.M))
        {
            _settings.Muted = !_settings.Muted;
            _settings.Save();
            _settings.ApplyTo(_sounds);
            DebugLog.Info(_settings.Muted ? "Sound muted." : "Sound on.");
        }
        float target = windMaxVolume * Closeness(NearestTornadoDistance());
        _wind += (target - _wind) * Math.Clamp(windResponse * Time.DeltaTime, 0f, 1f);
        _sounds.SetLoop(GameSounds.Wind, _wind, SoundChannel.Effects);
    }

    /// <summary>Applies <see cref="Settings"/> to the sound system and stores them.</summary>
    public void ApplySettings()
    {
        _settings.ApplyTo(_sounds);
        _settings.Save();
    }

    /// <summary>Destruction hook: leaves the bus and the buttons.</summary>
    protected override void OnDestroy()
    {
        GameEventsSystem<TornadoEvent, Tornado>.Instance.UnSubscribe(TornadoEvent.Launched, _onLaunched);
        var radius = GameEventsSystem<BaseRadius.Event, Item>.Instance;
        radius.UnSubscribe(BaseRadius.Event.ItemEntersTornado, _onCaught);
        radius.UnSubscribe(BaseRadius.Event.ItemExitTornado, _onReleased);
        var status = GameEventsSystem<GameStatus, GameManager>.Instance;
        status.UnSubscribe(GameStatus.Menu, _onMenu);
        status.UnSubscribe(GameStatus.GamePlay, _onPlay);
        status.UnSubscribe(GameStatus.Win, _onWin);
        status.UnSubscribe(GameStatus.Lose, _onLose);
    }

    private void OnLaunched(Tornado tornado)
    {
        Follow(tornado);
        _sounds.PlayAt(GameSounds.Launch, tornado.Transform.Position, CatchInfo.IsPlayer(tornado.owner) ? 1f : botLaunchVolume);
    }

    private void OnCaught(Item item)
    {
        _sounds.PlayAt(GameSounds.Catch, item.Transform.Position);
        if (CatchInfo.IsPlayerItem(item)) _sounds.Play(GameSounds.PlayerCaught);
    }

    private void OnReleased(Item item)
    {
        var (sound, volume) = item.type switch
        {
            ItemType.Enemy => (GameSounds.DestroyCharacter, 1f),
            ItemType.Building => (GameSounds.DestroyBuilding, 0.8f),
            ItemType.LargeObstacle => (GameSounds.DestroyCrate, 1f),
            ItemType.MediumObstacle => (GameSounds.DestroyCrate, 0.8f),
            _ => (GameSounds.DestroyCrate, 0.6f),
        };
        _sounds.PlayAt(sound, item.Transform.Position, volume);
    }

    private void OnResult(string sound)
    {
        _sounds.Play(sound);
        SetMusic(menuMusicVolume * 0.6f);
    }

    private void OnButton() => _sounds.Play(GameSounds.Button, 0.7f);

    private void SetMusic(float volume) => _sounds.SetLoop(GameSounds.Music, volume, SoundChannel.Music);

    private void Follow(Tornado tornado)
    {
        if (!_tornados.Contains(tornado)) _tornados.Add(tornado);
    }

    // From the player, or from the listener once the player is gone; tornados that have gone are dropped here.
    private float NearestTornadoDistance()
    {
        var from = _sounds.ListenerPosition;
        if (PlayerFactory.Exists)
        {
            var player = PlayerFactory.I.currentPlayer;
            if (player.IsPresent()) from = player!.Transform.Position;
        }
        float nearest = float.PositiveInfinity;
        for (int i = _tornados.Count - 1; i >= 0; i--)
        {
            var t = _tornados[i];
            if (!t.IsPresent())
            {
                _tornados[i] = _tornados[^1];
                _tornados.RemoveAt(_tornados.Count - 1);
                continue;
            }
            nearest = MathF.Min(nearest, Vector3.Distance(from, t.Transform.Position));
        }
        return nearest;
    }

    private float Closeness(float distance)
    {
        if (distance <= windNearDistance) return 1f;
        if (distance >= windFarDistance) return 0f;
        float t = 1f - (distance - windNearDistance) / (windFarDistance - windNearDistance);
        return t * t;
    }
}
