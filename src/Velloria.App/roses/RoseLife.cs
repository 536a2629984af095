using System;
using System.Numerics;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Roses;

/// <summary>
/// Keeps the rose on show alive, on the stem it is added to: a gentle sway of the plant about its foot,
/// a slower nod and breathing of the bloom, the leaves stirring; the plant perking up and beads of water
/// lying on its petals after a watering (<see cref="Water"/>); a short flourish when it has grown into a
/// new stage (<see cref="Grow"/>). Everything moves on the engine's clock and stands still while
/// <see cref="Hold"/> says so (a popup over the page): the motion then goes on from where it stopped.
/// Each frame only turns and scales a few transforms; nothing is allocated.
/// </summary>
public sealed partial class RoseLife : Component
{
    /// <summary>The longest step of the clock taken in one frame (a frame after a long stall does not jump).</summary>
    private const float MaxStep = 0.1f;

    /// <summary>Sway of the plant about its foot, degrees, and its period in seconds.</summary>
    public float SwayDegrees = 0.9f, SwayPeriod = 6.1f;

    /// <summary>Nod of the bloom on top of the sway, degrees, and its period.</summary>
    public float NodDegrees = 1.4f, NodPeriod = 4.3f;

    /// <summary>Breathing of the bloom: how much it swells (a part of its size), and the period.</summary>
    public float BreathScale = 0.014f, BreathPeriod = 4.9f;

    /// <summary>Stir of the leaves, degrees, and its period.</summary>
    public float LeafDegrees = 2.5f, LeafPeriod = 3.3f;

    /// <summary>
    /// How far, in window pixels, the idle motion may carry the bloom before the rose is posed again. The idle motion
    /// is slow (the bloom moves at most about <see cref="IdleSpeed"/> of the window's height a second, a fifth of a
    /// pixel a frame at 60 frames a second in the default window), so posing it every frame would redraw the 3D view
    /// for changes no one sees; it is posed each time it has moved this far (about 22 times a second in the default
    /// window, more in taller ones), and every frame while it perks up, grows or carries beads of water. 0 poses it every frame.
    /// </summary>
    public float IdleStepPixels = 0.5f;

    /// <summary>The idle motion's top speed at the bloom's edge, in window heights a second (sway, nod and breathing together).</summary>
    public const float IdleSpeed = 0.014f;

    /// <summary>While this says so the rose stands still (a popup is open over the page).</summary>
    public Func<bool>? Hold;

    private Transform? _bloom, _left, _right;
    private Quaternion _restStem, _restBloom, _restLeft, _restRight;
    private Vector3 _restScale, _restBloomScale;
    private float _time;
    private float _posedAt = float.NegativeInfinity;
    private bool _ready;

    /// <summary>True while <see cref="Hold"/> keeps the rose still.</summary>
    public bool Held { get; private set; }

    /// <summary>Whether the rose is in motion (its pose goes on changing; false while held). Between the poses of the idle motion its picture stays.</summary>
    public bool IsMoving { get; private set; }

    /// <summary>The bloom's turn as built, which the motion is about.</summary>
    internal Quaternion RestBloom => _restBloom;

    /// <summary>Seconds the rose has lived on the page, not counting the time it was held.</summary>
    public float LivedSeconds => _time;

    protected override void OnCreate() => Capture();

    /// <summary>Takes the pose the rose was built in as the one it moves about.</summary>
    private void Capture()
    {
        var setting = GameObject.GetComponent<FlowerSetting>();
        _bloom = setting?.PetalTransform;
        _left = setting?.LeftleafTransform;
        _right = setting?.RightleafTransform;
        _restStem = Transform.LocalRotation;
        _restScale = Transform.LocalScale;
        _restBloom = _bloom?.LocalRotation ?? Quaternion.Identity;
        _restBloomScale = _bloom?.LocalScale ?? Vector3.One;
        _restLeft = _left?.LocalRotation ?? Quaternion.Identity;
        _restRight = _right?.LocalRotation ?? Quaternion.Identity;
        _ready = true;
    }

    protected override void OnUpdate()
    {
        if (!_ready) Capture();
        Held = Hold?.Invoke() ?? false;
        if (Held)
        {
            IsMoving = false;
            return;
        }
        var time = EngineContext.Running.Time;
        var dt = Math.Clamp(time.DeltaTime, 0f, MaxStep);
        _time += dt;
        IsMoving = dt > 0f;
        // The loop keeps its rate between poses, so that the next one comes on time.
        if (IsMoving) time.RequestNextFrame();
        if (!IsLively && _time - _posedAt >= 0f && _time - _posedAt < IdleStepSeconds(EngineContext.Running.Display.Height)) return;
        _posedAt = _time;
        UpdateBeads();
        Pose();
    }

    /// <summary>Whether more than the idle motion plays (a watering's perk or beads, a new stage's flourish): posed every frame then.</summary>
    private bool IsLively => IsWet || IsGrowing || _time - _wateredAt < 5f;

    /// <summary>The seconds between poses of the idle motion in a window <paramref name="windowHeight"/> pixels tall.</summary>
    public float IdleStepSeconds(int windowHeight) =>
        IdleStepPixels <= 0f || windowHeight <= 0 ? 0f : MathF.Min(0.1f, IdleStepPixels / (IdleSpeed * windowHeight));

    /// <summary>Puts the plant, the bloom and the leaves where they are at this moment of its life.</summary>
    private void Pose()
    {
        var t = _time;
        var perk = Perk(t);
        var grow = GrowthScale(t);

        // The plant rocks about its foot, side to side and a little to and fro, on two unrelated rhythms.
        var side = SwayDegrees * (Wave(t, SwayPeriod, 0f) + 0.35f * Wave(t, SwayPeriod * 0.47f, 1.3f));
        var fore = 0.45f * SwayDegrees * Wave(t, SwayPeriod * 1.37f, 2.1f);
        Transform.LocalRotation = Turn(Vector3.UnitZ, side) * Turn(Vector3.UnitX, fore) * _restStem;
        Transform.LocalScale = _restScale * grow.Plant;

        if (_bloom is not null)
        {
            // The bloom nods on top of the sway and lifts its head after a watering.
            var nod = NodDegrees * Wave(t, NodPeriod, 0.7f) + 6f * perk;
            var turn = 0.6f * NodDegrees * Wave(t, NodPeriod * 1.61f, 2.6f);
            _bloom.LocalRotation = _restBloom * Turn(Vector3.UnitX, nod) * Turn(Vector3.UnitZ, turn);
            var breath = 1f + BreathScale * Wave(t, BreathPeriod, 0.2f) + 0.04f * perk;
            _bloom.LocalScale = _restBloomScale * (breath * grow.Bloom);
        }

        // The leaves stir, each on its own beat, and lift after a watering.
        var lift = 8f * perk;
        if (_left is not null) _left.LocalRotation = _restLeft * Turn(Vector3.UnitZ, LeafDegrees * Wave(t, LeafPeriod, 0.4f) + lift);
        if (_right is not null) _right.LocalRotation = _restRight * Turn(Vector3.UnitZ, LeafDegrees * Wave(t, LeafPeriod * 1.23f, 1.9f) + lift);
    }

    /// <summary>A sine wave of unit height with the period and phase given.</summary>
    private static float Wave(float t, float period, float phase) => MathF.Sin(t * MathF.Tau / MathF.Max(period, 0.01f) + phase);

    private static Quaternion Turn(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * (MathF.PI / 180f));
}
