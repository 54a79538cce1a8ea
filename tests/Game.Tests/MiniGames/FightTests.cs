/*
 * Drives the schoolyard fight in frames of 1/60 s and reads the outcome from the handler's states,
 * the fighters' health and ragdolls, and the sounds heard. Nearly all the tests build a
 * FightFixture, disarm or disable whoever could disturb the case, call Start, and then feed input
 * or call Damage and OnTriggerEnter directly. Time moves only through Step and Wait, so contacts
 * made between two steps fall in one instant. The leash test leaves out Start on purpose, and the
 * last test plays the loaded level instead of the fixture.
 */
using System.Numerics;

namespace Schoolyard.Game.Tests;

/// <summary>
/// The schoolyard fight on the shipped fighters: the attack buttons and their switching, hits through limb contacts,
/// falls and get-ups, the end of the fight, the stick, the leash and the bully's rhythm; and the level that holds it.
/// </summary>
public sealed class FightTests
{
    /// <summary>
    /// Both rows run the same script with the roles of the two buttons exchanged, so neither attack
    /// may depend on being the first or the second one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_attack_switches_its_button_off_ignores_the_other_and_both_come_back_when_it_ends(bool punch)
    {
        using var f = new FightFixture(apart: 3f);
        f.Start();
        // The number after the state is the animator's Attack value, 1 for a punch and 2 for a
        // kick, and the last one is the length of the player's swing in seconds.
        var (own, other, state, attack, length) = punch
            ? (f.PunchButton, f.KickButton, State.Punch, 1, 2.2)
            : (f.KickButton, f.PunchButton, State.Kick, 2, 2.06);
        // The key is looked up from the button's own binding, so a changed key map does not break
        // this test.
        f.Input.Tap(own.BoundInputs(f.Host.Runtime.Input.Actions).Key1);
        f.Host.Step();
        Assert.Equal((state, attack), (f.Handler.PlayerState, f.Player.Animator!.GetInteger(FigureAnimator.Attack)));
        Assert.Equal((false, true), (own.Enabled, other.Enabled));

        // The other attack, by its key and by its own handler, while this one runs.
        f.Input.Tap(other.BoundInputs(f.Host.Runtime.Input.Actions).Key1);
        f.Host.Step();
        if (punch) f.Handler.Kick(); else f.Handler.Punch();
        Assert.Equal((state, attack), (f.Handler.PlayerState, f.Player.Animator.GetInteger(FigureAnimator.Attack)));

        // Two frames have already run, one of them taking the tap. For the punch this wait ends
        // about 2.17 s into the 2.2 s swing, and the next 0.1 s carries it past the end.
        f.Wait(length - 0.05);
        Assert.False(own.Enabled, "the button came back before the swing ended");
        f.Wait(0.1);
        Assert.Equal((State.Stand, 0, true, true), (f.Handler.PlayerState, f.Player.Animator.GetInteger(FigureAnimator.Attack), own.Enabled, other.Enabled));
    }

    /// <summary>
    /// At 0.74 m the fighters are already within reach, so the hit comes from the limbs touching
    /// during a real swing and not from a direct call to Damage.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_swing_at_fighting_distance_lands_falls_the_other_with_a_sound_and_a_burst_and_it_gets_up(bool playerSwings)
    {
        using var f = new FightFixture(apart: 0.74f);
        // The bully attacks by himself at this range and could knock the player down first. The
        // other row needs no such step, because no attack key is tapped there.
        if (playerSwings) f.Disarm(f.Opponent);
        f.Start();
        var (striker, struck) = playerSwings ? (f.Player, f.Opponent) : (f.Opponent, f.Player);
        if (playerSwings) f.Input.Tap(Key.J);
        f.Wait(0.6);

        var resistance = struck.GetComponent<Ragdoll>()!.HitResistance;
        // A hit costs 100 divided by the struck fighter's HitResistance, so the bully, who drops
        // from 100 to 80 in a later test, has a resistance of 5.
        Assert.Equal(100f - 100f / resistance, struck.CurrentHealth, 3);
        Assert.Equal(struck.CurrentHealth / 100f, struck.HealthBar.FillAmount, 3);
        Assert.Equal(State.Fall, playerSwings ? f.Handler.OpponentState : f.Handler.PlayerState);
        Assert.Equal(1, f.HitsHeard);
        // The burst must hang under the limb that struck, so only copies whose parent carries a
        // DetectHit are counted.
        var burst = striker.SceneObject.SelfAndDescendants().Count(o => o.Name.StartsWith("HitParticle") && o.Transform.Parent?.SceneObject.GetComponent<DetectHit>() is not null);
        Assert.Equal(1, burst);
        // At most 1.6 s have passed since the hit, which is still inside the 2 s on the ground.
        f.Wait(1);
        Assert.False(FightFixture.Standing(struck), "the struck fighter is not on the ground");
        Assert.Equal(RagdollState.Ragdolled, struck.m_Ragdoll!.State);

        // Down 2 s from the hit, then up, both standing, and the fight goes on.
        (State, State)? up = null;
        // The states are read inside the event, at the moment of rising, so whatever the fighters
        // do afterwards cannot change the result. If the event does not fire, up stays null and
        // the comparison fails.
        struck.m_Ragdoll.GotUp += () => up = (f.Handler.PlayerState, f.Handler.OpponentState);
        f.Wait(2.5);
        Assert.Equal(RagdollState.Animated, struck.m_Ragdoll.State);
        Assert.True(FightFixture.Standing(struck));
        Assert.Equal((State.Stand, State.Stand), up);
        Assert.Equal(0, striker.SceneObject.SelfAndDescendants().Count(o => o.Name.StartsWith("HitParticle")));
    }

    /// <summary>
    /// Two timers overlap here: the punch runs for 2.2 s from its start and the fall for 2 s from
    /// the hit. The handler's state follows the first, the ragdoll the second.
    /// </summary>
    [Fact]
    public void A_player_struck_during_its_punch_stands_again_by_the_rules_when_the_punch_ends_while_it_still_lies()
    {
        using var f = new FightFixture(apart: 3f);
        f.Start();
        f.Handler.Punch();
        f.Wait(1);
        f.Player.Damage(FightFixture.PartOf(f.Player, "Torso").GetComponent<RagdollPart>()!);
        Assert.Equal(State.Fall, f.Handler.PlayerState);
        // This brings the clock to 2.25 s, after the punch's end at 2.2 s but before the struck
        // player can rise at 3 s.
        f.Wait(1.25);
        Assert.Equal(State.Stand, f.Handler.PlayerState);
        Assert.Equal(RagdollState.Ragdolled, f.Player.m_Ragdoll!.State);
        Assert.True(f.PunchButton.Enabled);
    }

    /// <summary>
    /// The limbs' trigger handlers are called by hand with no step between them, which puts both
    /// contacts in the same frame. No attack is running, so a contact alone is enough to count.
    /// </summary>
    [Fact]
    public void Two_contacts_in_one_instant_count_once_the_second_finds_a_fighter_down()
    {
        using var f = new FightFixture(apart: 3f);
        f.Disarm(f.Opponent);
        f.Start();
        f.Host.Step();
        var fist = FightFixture.Limb(f.Player, "HandR");
        var shoe = FightFixture.Limb(f.Player, "ShoeR");
        fist.OnTriggerEnter(FightFixture.PartOf(f.Opponent, "Torso"));
        shoe.OnTriggerEnter(FightFixture.PartOf(f.Opponent, "Head"));
        f.Host.Step();
        // One hit of 20 is taken from 100. Had the shoe counted too, 60 would be left and two
        // sounds heard.
        Assert.Equal(80f, f.Opponent.CurrentHealth, 3);
        Assert.Equal(1, f.HitsHeard);

        // And what never counts: the limb's own side, a leg, and something that is no body part.
        foreach (var other in new[] { FightFixture.PartOf(f.Player, "Torso"), FightFixture.PartOf(f.Opponent, "ShinL") })
            FightFixture.Limb(f.Player, "HandL").OnTriggerEnter(other);
        // The stone carries a collider but no body part, so the fist's hit test has to cope with
        // finding none on it.
        var stone = new SceneObject("Stone");
        f.Game.Runtime.AddObject(stone);
        fist.OnTriggerEnter(stone.AddComponent<SphereCollider>());
        // The contacts above met a fallen bully, who takes no hits anyway. After 3.5 s his 2 s on
        // the ground are over, so the shin contact below tests the rule about legs by itself.
        f.Wait(3.5);
        Assert.Equal((80f, 100f, 1), (f.Opponent.CurrentHealth, f.Player.CurrentHealth, f.HitsHeard));
        FightFixture.Limb(f.Player, "ShoeL").OnTriggerEnter(FightFixture.PartOf(f.Opponent, "ShinR"));
        Assert.Equal(80f, f.Opponent.CurrentHealth, 3);
    }

    /// <summary>
    /// The rows lie on both sides of one hit's cost, 25 for the player and 20 for the bully: 25 -
    /// 25 leaves 0 and ends the fight, while 25.5 - 25 leaves 0.5 and it goes on.
    /// </summary>
    [Theory]
    [InlineData(true, 25f, true)]
    [InlineData(true, 25.5f, false)]
    [InlineData(false, 20f, true)]
    [InlineData(false, 20.5f, false)]
    public void The_hit_that_takes_the_last_health_ends_the_fight_two_seconds_on_and_one_that_leaves_some_gets_up(
        bool playerStruck, float health, bool ends)
    {
        using var f = new FightFixture(apart: 3f);
        f.Disarm(f.Opponent);
        f.Start();
        var struck = playerStruck ? f.Player : f.Opponent;
        // The listeners capture this variable itself, so their increments show up in the
        // comparisons below, and a win announced twice would read 2.
        var wins = (player: 0, opponent: 0);
        f.Player.OnWin.AddListener(() => wins.player++);
        f.Opponent.OnWin.AddListener(() => wins.opponent++);
        f.Host.Step();
        struck.CurrentHealth = health;
        var marker = FightFixture.PartOf(struck, "Torso").GetComponent<RagdollPart>()!;
        struck.Damage(marker);
        Assert.Equal(health - 100f / struck.m_Ragdoll!.HitResistance, struck.CurrentHealth, 4);

        (State, State)? up = null;
        struck.m_Ragdoll.GotUp += () => up = (f.Handler.PlayerState, f.Handler.OpponentState);
        // The verdict is due 2 s after the hit, so at 1.9 s neither side may have won.
        f.Wait(1.9);
        Assert.Equal((0, 0), wins);
        // Now 4.4 s after the hit, late enough for both the verdict and a get-up.
        f.Wait(2.5);
        if (ends)
        {
            // OnWin is raised on the fighter left standing, so a struck player counts for the
            // opponent, and won is true only when the bully was struck.
            Assert.Equal(playerStruck ? (0, 1) : (1, 0), wins);
            Assert.Equal((false, !playerStruck), (f.Handler.IsFightOn, f.Handler.won));
            Assert.Equal(RagdollState.Ragdolled, struck.m_Ragdoll.State);
            Assert.Equal(State.Fall, playerStruck ? f.Handler.PlayerState : f.Handler.OpponentState);
            // Decided: a further hit on either, a late finish and the buttons change nothing.
            var other = playerStruck ? f.Opponent : f.Player;
            // Both states are put back to Stand by hand. Otherwise the loser's Fall state could be
            // what turns the later calls away, and not the decided fight.
            f.Handler.PlayerState = f.Handler.OpponentState = State.Stand;
            other.Damage(FightFixture.PartOf(other, "Torso").GetComponent<RagdollPart>()!);
            FightFixture.Limb(struck, "HandR").OnTriggerEnter(FightFixture.PartOf(other, "Head"));
            f.Handler.FinishFight(other.Tag);
            f.Handler.Punch();
            f.Wait(3);
            // Damage makes no sound of its own, so zero hits heard also shows that the fist's
            // contact was refused. The player still in Stand shows that Punch was refused as well.
            Assert.Equal((100f, 0, State.Stand), (other.CurrentHealth, f.HitsHeard, f.Handler.PlayerState));
            Assert.Equal(playerStruck ? (0, 1) : (1, 0), wins);
        }
        else
        {
            Assert.Equal((0, 0), wins);
            Assert.True(f.Handler.IsFightOn);
            Assert.Equal(RagdollState.Animated, struck.m_Ragdoll.State);
            Assert.Equal((State.Stand, State.Stand), up);
        }
    }

    /// <summary>
    /// Only the sum x + y drives the walk, and the expected Forward is half its size: -1 gives 0.5,
    /// 2 gives 1, and 1 with -1 cancels to 0. At 0.75 m or less the player stays put, even when
    /// pushed away from the bully.
    /// </summary>
    [Theory]
    [InlineData(0.75f, -1f, 0f, 0f)]
    [InlineData(0.5f, -1f, -1f, 0f)]
    [InlineData(0.75f, 1f, 1f, 0f)]
    [InlineData(2f, -1f, 0f, 0.5f)]
    [InlineData(2f, 1f, 1f, 1f)]
    [InlineData(2f, 1f, -1f, 0f)]
    public void The_stick_walks_the_player_along_the_line_to_the_bully_only_when_farther_than_fighting_distance(
        float apart, float x, float y, float forward)
    {
        using var f = new FightFixture(apart);
        f.Disarm(f.Opponent);
        // Disarming only stops his hits. With his handler off he also stays where he is, so the
        // distance in the row holds.
        f.Opponent.GetComponent<OpponentHandler>()!.Enabled = false;
        f.Start();
        f.Input.SetAxis(GamepadAxis.LeftX, x);
        f.Input.SetAxis(GamepadAxis.LeftY, y);
        var from = f.Player.Transform.Position;
        f.Host.Step(2);
        var move = x + y;
        Assert.Equal(forward, f.Player.Animator!.GetFloat(FigureAnimator.Forward), 4);
        var moved = f.Player.Transform.Position - from;
        // Exact equality is meant here: a player who may not walk must not drift by even a
        // fraction.
        if (forward == 0f) Assert.Equal(Vector3.Zero, moved);
        else
        {
            // 2.5 m/s per unit of push, away for a positive push and toward the bully for a negative one.
            var expected = 2.5f * move * 2f / 60f;
            // Over the two frames a push of -1 gives about -0.083 m and a push of 2 about 0.167 m.
            // The line between the fighters runs along X, so Z must not change.
            Assert.Equal(expected, moved.X, 3);
            Assert.Equal(0f, moved.Z, 4);
        }
    }

    /// <summary>
    /// The gap of 0.8 m is just wide enough for walking to be allowed, and the frame is made so
    /// long that a single step would overshoot.
    /// </summary>
    [Fact]
    public void A_step_that_would_pass_the_bully_stops_on_him()
    {
        using var f = new FightFixture(apart: 0.8f);
        f.Disarm(f.Opponent);
        f.Opponent.GetComponent<OpponentHandler>()!.Enabled = false;
        f.Start();
        f.Input.SetAxis(GamepadAxis.LeftX, -1f);
        // A step of a whole metre at four times the speed.
        GameTime.TimeScale = 4f;
        // A frame of 0.1 s at four times the speed is 0.4 s of game time, and at 2.5 m/s that is 1
        // m. Unclamped, the player would end 0.2 m behind the bully.
        f.Host.FixedDelta = 0.1f;
        f.Host.Step();
        Assert.Equal(0f, f.Apart);
        // The stick is still pushed, but the distance is now zero, so the player must stay exactly
        // on the origin, where the fixture placed the bully.
        f.Host.Step();
        Assert.Equal(Vector3.Zero, f.Player.Transform.Position);
    }

    /// <summary>
    /// The limit itself is still allowed: 10 units leave both fighters where they are, 10.01 bring
    /// both back.
    /// </summary>
    [Theory]
    [InlineData(true, 10f, false)]
    [InlineData(true, 10.01f, true)]
    [InlineData(false, 10.01f, true)]
    public void A_fighter_more_than_ten_units_from_its_stand_point_puts_both_back_on_theirs_in_that_frame(bool player, float away, bool back)
    {
        using var f = new FightFixture(apart: 3f);
        // StartFight is not called here, so the handler has to be given its two fighters by hand.
        f.Handler.Player = f.Player;
        f.Handler.Opponent = f.Opponent;
        var strayer = player ? f.Player : f.Opponent;
        var other = player ? f.Opponent : f.Player;
        // The other fighter is moved a little too, well within the limit, so that its own return
        // can be seen.
        other.Transform.Position += new Vector3(0, 0, 1);
        var from = strayer.StandPoint.Position;
        strayer.Transform.Position = from + new Vector3(0, 0, away);
        // Not started yet: the leash holds whenever both fighters are set.
        f.Host.Step();
        Assert.Equal(back ? from : from + new Vector3(0, 0, away), strayer.Transform.Position);
        Assert.Equal(back ? other.StandPoint.Position : other.StandPoint.Position + new Vector3(0, 0, 1), other.Transform.Position);
    }

    /// <summary>
    /// With both fighters disarmed no hit can interrupt the bully, and his timing can be measured
    /// from his changes of state alone.
    /// </summary>
    [Fact]
    public void The_bully_walks_up_punches_first_and_kicks_no_sooner_than_six_point_one_seconds_later()
    {
        using var f = new FightFixture(apart: 3f);
        f.Disarm(f.Opponent);
        f.Disarm(f.Player);
        f.Start();
        var changes = new List<(double At, State State, int Attack)>();
        var last = f.Handler.OpponentState;
        // Fourteen seconds leave room for the walk up, the 6.1 s between the two attacks and the
        // whole kick.
        while (f.Now < 14)
        {
            f.Host.Step();
            // Only changes are recorded, so each entry holds the time of the first frame in which
            // the new state was seen.
            if (f.Handler.OpponentState == last) continue;
            last = f.Handler.OpponentState;
            changes.Add((f.Now, last, f.Bully.anim!.GetInteger(FigureAnimator.Attack)));
        }
        Assert.True(f.Apart <= GameConstants.FightDistance, "he never came within reach");
        Assert.Equal([State.Punch, State.Stand, State.Kick, State.Stand], changes.Select(c => c.State).Take(4));
        // The bully's swings last 1.1 s and 1.03 s, half the length of the player's.
        Assert.Equal(1.1, changes[1].At - changes[0].At, 1);
        // The gap is counted from the start of the punch, not from its end. The upper bound leaves
        // three frames of slack for noticing that the time is up.
        Assert.InRange(changes[2].At - changes[0].At, 6.1, 6.15);
        Assert.Equal(1.03, changes[3].At - changes[2].At, 1);
        Assert.Equal([1, 0, 2, 0], changes.Select(c => c.Attack).Take(4));
    }

    /// <summary>
    /// The offsets are in canvas units with a range of 60: 30 gives 0.5, and (36, -48) is 60 long
    /// and gives 0.6 and 0.8. An offset of 90 is cut to 1, and 8 is too small to count.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 0.5f, 0f)]
    [InlineData(36f, -48f, 0.6f, -0.8f)]
    [InlineData(90f, 0f, 1f, 0f)]
    [InlineData(8f, 0f, 0f, 0f)]
    public void Dragging_the_stick_pushes_it_in_proportion_to_its_range_and_the_snapping_rounds_each_axis(
        float dx, float dy, float x, float y)
    {
        using var f = new FightFixture(apart: 3f);
        var stick = f.Handler.JoyStick;
        // Snapping would hide the proportional values, so it is off for the first half of the
        // test.
        stick.SnapX = stick.SnapY = false;
        var centre = UILayout.RectOf(stick.SceneObject, f.Game.Runtime.Screen).Center;
        // The mouse moves in screen pixels, so the row's offsets are multiplied by the canvas
        // scale before use.
        var scale = UILayout.ScaleOf(UILayout.CanvasOf(stick.SceneObject)!, f.Game.Runtime.Screen);
        f.Input.MoveMouse(centre);
        f.Input.Hold(MouseButton.Left);
        // The press needs a frame of its own on the stick's centre, so that the drag begins there
        // before the mouse moves away.
        f.Host.Step();
        f.Input.MoveMouse(centre + new Vector2(dx, dy) * scale);
        f.Host.Step();
        Assert.True(stick.Dragging);
        Assert.Equal(x, stick.Horizontal, 3);
        // Screen Y grows downwards while the stick's vertical axis grows upwards, hence the
        // changed sign.
        Assert.Equal(-y, stick.Vertical, 3);

        stick.SnapX = stick.SnapY = true;
        f.Host.Step();
        // Snapping keeps only the sign of each axis, so 0.6 and 0.8 both become 1 and an axis at
        // rest stays 0.
        Assert.Equal((MathF.Sign(x), -MathF.Sign(y)), (stick.Horizontal, stick.Vertical));
        f.Input.Release(MouseButton.Left);
        f.Host.Step();
        Assert.Equal((false, 0f, 0f), (stick.Dragging, stick.Horizontal, stick.Vertical));
    }

    [Fact]
    public void Keys_and_the_pad_push_the_same_stick_and_a_press_beside_it_does_not_drag_it()
    {
        using var f = new FightFixture(apart: 3f);
        var stick = f.Handler.JoyStick;
        f.Input.Hold(Key.A);
        f.Input.Hold(Key.Up);
        f.Host.Step();
        Assert.Equal((-1f, 1f), (stick.Horizontal, stick.Vertical));
        f.Input.Release(Key.A);
        f.Input.Release(Key.Up);
        // A push of -0.6 reads as a full -1 because the stick snaps here, while the 0.1 further
        // down is small enough to count as no push.
        f.Input.SetAxis(GamepadAxis.LeftY, -0.6f);
        f.Host.Step();
        Assert.Equal((0f, -1f), (stick.Horizontal, stick.Vertical));
        f.Input.SetAxis(GamepadAxis.LeftY, 0.1f);
        f.Host.Step();
        Assert.Equal((0f, 0f), (stick.Horizontal, stick.Vertical));

        f.Input.MoveMouse(new Vector2(640, 360));
        f.Input.Hold(MouseButton.Left);
        f.Host.Step();
        Assert.False(stick.Dragging);
    }

    /// <summary>
    /// Plays the real level from its start to its end screen, which covers the wiring between
    /// checkpoints, fight, cameras and level end that the fixture replaces with its own.
    /// </summary>
    [Fact]
    public void In_the_level_the_last_checkpoint_starts_the_fight_and_the_bully_down_wins_with_the_view_handed_back()
    {
        using var game = new GameHost();
        game.Preferences.SetInt(GameConstants.FirstTime, 1);
        game.Preferences.SetInt(GameConstants.CurrentLevel, 5);
        game.Load(GameConstants.Gameplay);
        GameManager.Instance!.StartGame();
        game.Host.Step();
        var walker = GameManager.Instance.Player;
        // Kept to show later that the fight takes the view away and that the same camera returns
        // afterwards.
        var town = Camera.Main;
        foreach (var name in new[] { "Checkpoint1", "Checkpoint2", "Checkpoint3" })
        {
            var point = game.Runtime.Find($"Levels/Level5/Checkpoints/{name}")!;
            // Each checkpoint must already be active when its turn comes, so a chain that fails to
            // light the next one stops here with its name.
            Assert.True(point.ActiveSelf, $"{name} is not lit");
            walker.Transform.Position = point.Transform.Position;
            game.Host.Step(2);
        }
        var fight = FightHandler.Instance!;
        Assert.True(fight.IsFightOn);
        Assert.False(walker.ActiveSelf);
        Assert.True(fight.Player!.SceneObject.ActiveInHierarchy && fight.Opponent!.SceneObject.ActiveInHierarchy);
        Assert.Equal("Player", fight.Player.Tag);
        Assert.Equal("Opponent", fight.Opponent.Tag);
        Assert.NotSame(town, Camera.Main);
        Assert.NotNull(Camera.Main!.GetComponent<MoveCamera>());
        Assert.True(Seen.Shown(fight.PunchBtn) && Seen.Shown(fight.KickBtn));

        // Twenty is what one hit costs the bully, so the single Damage call below decides the
        // fight.
        fight.Opponent.CurrentHealth = 20f;
        fight.Opponent.Damage(FightFixture.PartOf(fight.Opponent, "Head").GetComponent<RagdollPart>()!);
        // The win follows 2 s after the hit, so five seconds are ample, and the wait stops as soon
        // as the level has ended.
        Assert.True(game.Host.StepUntil(() => GameManager.Instance.Ended, 5), "the level did not end");
        Assert.True(UIHandler.Instance!.LevelComplete.ActiveSelf);
        Assert.Same(town, Camera.Main);
        Assert.False(Seen.Shown(fight.PunchBtn));
    }
}
