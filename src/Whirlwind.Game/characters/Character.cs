using System.Numerics;
using Components.GamePlay.Player;
using Data;
using Infrastructure.System;
using Managers;
using Whirlwind.Engine;

namespace Entitys;

/// <summary>
/// Every fighter on the stage (the player and, through <c>BotCharacter</c>, each bot). Ties together its movement,
/// launcher, rigid body and animation, announces its respawn on its first frame and its death from its destruction
/// hook (whatever destroyed it), stops when a tornado catches it and dies when it falls below the stage.
/// </summary>
public class Character : Target
{
    /// <summary>Who steers the character.</summary>
    public enum Type { Player = 0, Bot = 1 }

    /// <summary>Character announcements on the bus.</summary>
    public enum Event { Respawn = 0, Death = 1, ScoreUp = 2 }

    private static readonly int IsMovingHash = Animator.StringToHash("IsMoving");
    private static readonly int IsWinningHash = Animator.StringToHash("IsWinning");

    private Type _characterType;
    private Shooter? _shooter;
    /// <summary>The movement component on the character's own object; absent for bots.</summary>
    public CharacterMovement? movement;
    private bool _isActive;
    private Animator? _animationController;
    /// <summary>World height under which the character dies.</summary>
    public float deathFromFallingY = -100f;
    /// <summary>Switches the fall check on.</summary>
    public bool deathFromFallingEnabled;
    private Quaternion _startingRotation = Quaternion.Identity;
    private Rigidbody? _rigidbody;
    /// <summary>Set once a tornado has caught the character; never cleared.</summary>
    public bool isInTornado;

    /// <summary>Whether the character takes part in play.</summary>
    public bool IsActive => _isActive;

    /// <summary>The character's type.</summary>
    public Type CharacterType { get => _characterType; set => _characterType = value; }

    /// <summary>The character's launcher.</summary>
    public Shooter? Shooter { get => _shooter; set => _shooter = value; }

    /// <summary>The rotation captured on the first frame, to which the win pose and the menu reset return.</summary>
    protected Quaternion StartingRotation => _startingRotation;

    /// <summary>True until a tornado has caught the character.</summary>
    public bool IsAlive() => !isInTornado;

    // Made once, so that joining and leaving the bus builds no delegate (characters die by the dozen in a fight).
    private readonly Action<Item> _onItemEntersTornado;
    private readonly Action<GameManager> _onWin, _onMenu;

    /// <summary>Makes the character's bus handlers.</summary>
    public Character()
    {
        _onItemEntersTornado = OnItemEntersTornado;
        _onWin = OnWin;
        _onMenu = OnMenu;
    }

    protected override void Awake()
    {
        base.Awake();
        CharacterType = Type.Player;
        movement = GetComponent<CharacterMovement>();
        _animationController = GetComponentInChildren<Animator>(true);
        _rigidbody = GetComponent<Rigidbody>();
        Shooter = GetComponentInChildren<Shooter>(true);
        GameEventsSystem<BaseRadius.Event, Item>.Instance.Subscribe(BaseRadius.Event.ItemEntersTornado, _onItemEntersTornado);
        GameEventsSystem<GameStatus, GameManager>.Instance.Subscribe(GameStatus.Win, _onWin);
        GameEventsSystem<GameStatus, GameManager>.Instance.Subscribe(GameStatus.Menu, _onMenu);
    }

    protected override void Start()
    {
        GameEventsSystem<Event, Character>.Instance.Raise(Event.Respawn, this);
        if (CharacterType == Type.Player && Shooter.IsPresent()) Shooter!.SetVisualizationEnabled(true);
        _startingRotation = Transform.Rotation;
    }

    protected override void Update()
    {
        if (!_isActive) return;
        if (Transform.Position.Y < deathFromFallingY && deathFromFallingEnabled)
        {
            Destroy(SceneObject);
            return;
        }
        if (_animationController.IsPresent()) _animationController!.SetBool(IsMovingHash, IsMoving());
    }

    /// <summary>Switches the character, its shooter and its movement in or out of play.</summary>
    public void SetActive(bool active)
    {
        DebugLog.Info($"Character:{uuid}, set active:{(active ? "True" : "False")}");
        _isActive = active;
        if (Shooter.IsPresent()) Shooter!.IsActive = active;
        if (movement.IsPresent()) movement!.IsEnabled = active;
    }

    /// <summary>Whether the character is moving: its movement is enabled and wants to move.</summary>
    public virtual bool IsMoving() => movement.IsPresent() && movement!.IsEnabled && movement.IsMovement;

    private void OnItemEntersTornado(Item item)
    {
        if (!ReferenceEquals(item.SceneObject, SceneObject)) return;
        OnEnterTornado();
        if (Shooter.IsPresent())
        {
            Shooter!.SetVisualizationEnabled(false);
            Shooter.SetActive(false);
        }
    }

    /// <summary>Reaction to being caught: stop shooting and moving, count as not alive.</summary>
    protected virtual void OnEnterTornado()
    {
        if (Shooter.IsPresent()) Shooter!.SetActive(false);
        isInTornado = true;
        if (_rigidbody.IsPresent())
        {
            _rigidbody!.Velocity = Vector3.Zero;
            _rigidbody.AngularVelocity = Vector3.Zero;
        }
        if (movement.IsPresent()) movement!.IsMovement = false;
    }

    private void OnWin(GameManager gameManager)
    {
        if (CharacterType != Type.Player) return;
        if (_animationController.IsPresent()) _animationController!.SetBool(IsWinningHash, true);
        Transform.Rotation = _startingRotation;
    }

    private void OnMenu(GameManager gameManager)
    {
        if (!_animationController.IsPresent() || !movement.IsPresent()) return;
        _animationController!.SetBool(IsWinningHash, false);
        movement!.IsEnabled = false;
        Transform.Rotation = _startingRotation;
    }

    /// <summary>Applies a progress level: the player's display and camera follow it, every character's next tornados take it.</summary>
    public override void UpdateProgress(ProgressLevel levelSetting)
    {
        if (CharacterType == Type.Player) ProgressManager.I.UpdatePlayerProgress(availableScore, levelSetting);
        if (Shooter.IsPresent()) Shooter!.UpdateParameters(levelSetting.tornadoSettings);
    }

    protected override void OnDestroy()
    {
        // The character may go while its body stays (the lose cheat destroys this component alone): the body's
        // launcher and legs must not act on without it.
        _isActive = false;
        if (Shooter.IsPresent())
        {
            Shooter!.IsActive = false;
            Shooter.SetVisualizationEnabled(false);
            Shooter.SetActive(false);
        }
        if (movement.IsPresent())
        {
            movement!.IsEnabled = false;
            movement.IsMovement = false;
        }
        GameEventsSystem<Event, Character>.Instance.Raise(Event.Death, this);
        GameEventsSystem<BaseRadius.Event, Item>.Instance.UnSubscribe(BaseRadius.Event.ItemEntersTornado, _onItemEntersTornado);
        GameEventsSystem<GameStatus, GameManager>.Instance.UnSubscribe(GameStatus.Win, _onWin);
        GameEventsSystem<GameStatus, GameManager>.Instance.UnSubscribe(GameStatus.Menu, _onMenu);
    }
}
