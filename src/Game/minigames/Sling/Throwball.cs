using System.Globalization;
using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// The fairground sling: each request casts the main camera's centre ray, and a ray that meets something throws
/// one of the balls. A ray that meets a glass target (tagged, with a rigid body) is a hit, and half a second later
/// that pane bursts into shards. Enough hits win; asking for a throw with no ball left loses. The flying ball is
/// only for show: the ray at the moment of the request decides the hit.
/// </summary>
public sealed class Throwball : Component
{
    public const string TargetTag = "SlingShotEnemy";

    /// <summary>The figure's animator bool for the throw, as this level's scene names it.</summary>
    public const string ThrowingParameter = "IsSlingThrowing";

    // Both steps of a throw come this long after its request, the shards' flash this long after the burst.
    private const float ReleaseDelay = 0.5f;
    private const float ShardsTime = 0.2f;
    private const float QuarterTurn = MathF.PI / 2f;

    /// <summary>Copied for each throw; it has a rigid body.</summary>
    public SceneObject ball = null!;

    /// <summary>Where a thrown ball appears; its forward is the way it is pushed.</summary>
    public Transform ballInstantiatingPos = null!;

    /// <summary>The push: forward × this × 100, as a force over one physics step.</summary>
    public float ballThrowingSpeed = 100f;

    public float timeAfterBallDisappers = 4f;
    public int totalBallsCount = 7;
    public int targetCount = 3;

    /// <summary>Hits so far against hits needed.</summary>
    public TextLabel counterText = null!;

    /// <summary>Balls thrown against balls there are.</summary>
    public TextLabel TotalBallsText = null!;

    /// <summary>The throw button; greyed while a throw is under way.</summary>
    public Button ThrowBallBtn = null!;

    /// <summary>The player's animator; its object is turned for a throw from the button and put back at <see cref="POS"/>.</summary>
    public Animator PlayerAnim = null!;

    /// <summary>The throwing spot: where the player stands again after each throw, and which way they face.</summary>
    public Transform POS = null!;

    /// <summary>The shatter, one system moved to each pane that bursts.</summary>
    public ParticleSystem glassParticles = null!;

    public EventList OnSuccess = new();
    public EventList OnFailure = new();

    /// <summary>Heard as a pane bursts (with sound on).</summary>
    public AudioClip? GlassSound;

    /// <summary>Heard as the sling lets a ball go (with sound on).</summary>
    public AudioClip? ThrowSound;

    [NotInScene] public int hitsTarget;
    [NotInScene] public int totalBallsHit;
    [NotInScene] public float range = 100f;

    /// <summary>What the latest aiming ray met.</summary>
    [NotInScene] public RaycastHit? hit;

    [NotInScene] public bool buttonClicked;
    [NotInScene] public SceneObject? ballClone;
    [NotInScene] public int currentBallsCount;

    /// <summary>Requested and not yet let go. A request meanwhile is dropped: it would replace the ray whose pane is still to burst.</summary>
    [NotInScene] public bool ThrowUnderWay { get; private set; }

    /// <summary>Success or failure has been raised; nothing more is taken.</summary>
    [NotInScene] public bool Ended { get; private set; }

    private bool triggerHeld;

    public override void OnStart()
    {
        counterText.Text = Label(0, targetCount);
        TotalBallsText.Text = Label(currentBallsCount, totalBallsCount);
    }

    /// <summary>The throw button: the player turns side-on to throw, and the next throw step takes the request.</summary>
    public void hitBallButtonClicked()
    {
        if (Ended) return;
        var player = PlayerAnim.Transform;
        // A quarter turn to the left: the figure's throwing pose winds up to its right, so it ends up throwing
        // towards the range and not away from it.
        player.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, -QuarterTurn);
        buttonClicked = true;
    }

    public override void OnUpdate()
    {
        // A left click on the world or a pull of the right trigger presses the throw button, as a tap on it does
        // (so not while it is greyed). The trigger is read every frame, so that holding it throws once.
        var pulled = TriggerPulled() || (Input.Actions["sling.throw"].Pad is { } pad && Input.GetButtonDown(pad));
        if (!Ended && GameTime.DeltaTime > 0f && (pulled || ClickedWorld())) ThrowBallBtn.Press();
        ThrowStep(ThrowKeyDown());
    }

    // The throw action's keys throw straight on; its pad button presses the throw button (above).
    private static bool ThrowKeyDown()
    {
        var a = Input.Actions["sling.throw"];
        return (a.Key1 != Key.None && Input.GetKeyDown(a.Key1)) || (a.Key2 != Key.None && Input.GetKeyDown(a.Key2));
    }

    /// <summary>The throw step of one frame: a request from the button (since the last step) or the throw key.</summary>
    public void ThrowStep(bool keyDown)
    {
        if (!buttonClicked && !keyDown) return;
        buttonClicked = false;
        // Paused or over: the world is frozen behind a panel and takes nothing.
        if (Ended || GameTime.DeltaTime <= 0f || ThrowUnderWay) return;
        if (Camera.Main is not { } camera) return;

        var view = camera.Transform;
        if (!Physics.Raycast(view.Position, view.Forward, range, out var met))
        {
            hit = null;
            return;
        }
        hit = met;
        if (currentBallsCount >= totalBallsCount)
        {
            Ended = true;
            OnFailure.Invoke();
            return;
        }

        ThrowBallBtn.Interactable = false;
        SetThrowing(true);
        ThrowUnderWay = true;
        Invoke(nameof(BallInstantiate), ReleaseDelay);
        if (IsTarget(met.Collider))
        {
            Invoke(nameof(GlassPartical), ReleaseDelay);
            totalBallsHit++;
            counterText.Text = Label(totalBallsHit, targetCount);
        }
        currentBallsCount++;
        TotalBallsText.Text = Label(currentBallsCount, totalBallsCount);
    }

    public static bool IsTarget(Collider collider) => collider.AttachedRigidbody is not null && collider.SceneObject.CompareTag(TargetTag);

    /// <summary>Both numbers as plain whole numbers: "2 / 7".</summary>
    public static string Label(int count, int of) => string.Create(CultureInfo.InvariantCulture, $"{count} / {of}");

    private void BallInstantiate()
    {
        ThrowUnderWay = false;
        var from = ballInstantiatingPos;
        var copy = SceneObject.Instantiate(ball, from.Position, from.Rotation);
        ballClone = copy;
        copy.GetComponent<Rigidbody>()?.AddForce(from.Forward * (ballThrowingSpeed * 100f));
        SceneObject.Destroy(copy, timeAfterBallDisappers);
        SoundManager.PlayEffectIfSoundOn(ThrowSound);
        Ready();
    }

    private void Ready()
    {
        // A throw asked for after this one's ball went keeps the button greyed and the arm up until its own ball goes.
        if (ThrowUnderWay) return;
        SetThrowing(false);
        ThrowBallBtn.Interactable = true;
        PlayerAnim.Transform.SetPositionAndRotation(POS.Position, POS.Rotation);
    }

    private void GlassPartical()
    {
        // Gone already (the level was left, or something else took it): there is nothing to burst.
        if (hit is not { } struck || !struck.Collider.IsAlive() || struck.Collider.SceneObject.PendingDestroy) return;
        var pane = struck.Collider.SceneObject;
        var shards = glassParticles.SceneObject;
        shards.Transform.Position = pane.Transform.Position;
        SceneObject.Destroy(pane);
        shards.SetActive(true);
        // Switched off between bursts, the last pane's shards would hang in the air and fly on from there.
        glassParticles.Clear();
        glassParticles.Play();
        SoundManager.PlayEffectIfSoundOn(GlassSound);
        Invoke(nameof(DeactivateParticles), ShardsTime);
        hitsTarget++;
        if (hitsTarget < targetCount || Ended) return;
        Ended = true;
        OnSuccess.Invoke();
    }

    private void DeactivateParticles()
    {
        glassParticles.SceneObject.SetActive(false);
        Ready();
    }

    private void SetThrowing(bool on)
    {
        PlayerAnim.SetBool(ThrowingParameter, on);
        // The figure of primitives holds its throwing pose on its own name for it.
        PlayerAnim.SetBool(PlayerParameters.Throw, on);
    }

    private static bool ClickedWorld() => Input.GetMouseButtonDown(MouseButton.Left) && !UI.PointerOverUI;

    /// <summary>True in the frame the right trigger goes past most of its travel; it must come back a good way first.</summary>
    private bool TriggerPulled()
    {
        var pull = Input.GetAxis(GamepadAxis.RightTrigger);
        var was = triggerHeld;
        triggerHeld = pull >= (was ? 0.3f : 0.6f);
        return triggerHeld && !was;
    }
}
