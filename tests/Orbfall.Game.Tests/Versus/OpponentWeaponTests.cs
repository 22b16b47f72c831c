using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Versus;

namespace Orbfall.Tests.Versus;

/// <summary>The opponent's cannon as its profile names it, firing its special weapon on the opponent's half only.</summary>
public sealed class OpponentWeaponTests
{
    /// <summary>One small ball for each arena, so the opponent's half can be emptied.</summary>
    const string OneSmallBall = "{ \"listBallInfo\": [ { \"_size\": 1, \"_number\": 30, \"_dir\": 1 } ] }";

    /// <summary>The copies of the weapon pools that are out now.</summary>
    static List<GameObject> WeaponShots()
    {
        var pools = PoolController.instance!;
        return new[] { pools.missleBulletPool!, pools.fireworkBulletPool!, pools.childFireworkPool!, pools.soundBulletPool! }
            .SelectMany(p => p.Copies).Where(g => g.activeSelf).ToList();
    }

    static string GunOf(GameObject cannon) => cannon.transform.GetChild(3).gameObject.GetComponent<SpriteRenderer>()!.sprite!;

    [Theory]
    [InlineData(SpecialWeapons.LaserCannon)]
    [InlineData(SpecialWeapons.MissleCannon)]
    [InlineData(SpecialWeapons.FireworkCannon)]
    [InlineData(SpecialWeapons.ElectricCannon)]
    [InlineData(SpecialWeapons.SoundCannon)]
    public void An_opponent_on_a_special_cannon_fires_its_weapon_on_its_half_and_nothing_of_the_players_half_changes(int cannon)
    {
        using var m = new ScriptedMatch(OneSmallBall);
        // The opponent's half shows once the versus introduction is over.
        m.Play(4.5f);
        var own = PlayerController.instance!;
        var ownGun = GunOf(own.gameObject);
        m.Send(VersusMessages.InfoMessage(cannon, 3, 1));
        var opponent = MultiplayerController.instance!.opponentCanon!;
        Assert.Equal(Sprites.CannonGun(cannon), GunOf(opponent.gameObject));

        // An opponent's ball above the opponent's cannon, and a frozen ball of the player's in the very same
        // place, in the middle of the opponent's fire.
        var spawner = MultiplayerController.instance.onlineSpawner!;
        spawner.PlaceOpponentBall(new Vector3(12f, 2f, 0f), 5000, 1, 1, Ball.FromBall, isBoss: false);
        var target = spawner.opponentBalls[^1].GetComponent<Ball2>()!;
        var ownBall = BallPool.Instance!.getBall(12f, 2f, 0f, 5000, 1, 0, 1, Ball.FromBall, false, false);
        EffectController.instance!.Freezze(1);

        var mostShown = 0;
        for (var frame = 0; frame < 90; frame++)
        {
            m.Send(VersusMessages.IngameMessage(0f, true, 0));
            var beams = opponent.laser.Concat(opponent.electric).Where(b => b.activeSelf).ToList();
            var shots = WeaponShots();
            mostShown = Math.Max(mostShown, beams.Count + shots.Count);
            Assert.All(shots, s => Assert.True(s.transform.position.X > 6f && SpecialWeapons.IsOpponents(s), $"{s.name} belongs to the opponent's half"));
            Assert.All(own.laser.Concat(own.electric), b => Assert.False(b.activeSelf, "the player's cannon fires no beam"));
        }
        Assert.True(mostShown > 0, "the opponent's weapon shows on its half");
        Assert.True(target.currentHp < 5000f, "the opponent's fire hits the opponent's ball");
        Assert.Equal(5000f, ownBall.currentHp);
        Assert.Equal(0, MainMenuUI.instance!.score);
        Assert.Equal(ownGun, GunOf(own.gameObject));

        // With the opponent's half emptied, shots fly on until they leave its view; then the finger goes up:
        // the beams go out and every shot comes back to its pool.
        foreach (var ball in spawner.opponentBalls) ball.GetComponent<Ball2>()!.currentHp = 0f;
        for (var frame = 0; frame < 30; frame++) m.Send(VersusMessages.IngameMessage(0f, true, 0));
        Assert.Empty(spawner.opponentBalls);
        for (var frame = 0; frame < 120; frame++) m.Send(VersusMessages.IngameMessage(0f, false, 0));
        Assert.Empty(WeaponShots());
        Assert.All(opponent.laser.Concat(opponent.electric), b => Assert.False(b.activeSelf));
    }
}
