/*
 * Checks where blob shadows lie and when they show, using the character and a thrown coin in a
 * harbour scene. The ground there is at height 6.232256, and a shadow is expected 0.03 above it
 * whatever the height of its owner.
 */
using System.Numerics;
using Engine.Rendering;
using Game.Tests.economy;

namespace Game.Tests.effects;

/// <summary>The soft shadows under the character and the flying tokens.</summary>
public sealed class BlobShadowTests
{
    [Fact]
    public void The_characters_shadow_lies_on_the_ground_under_him_and_is_hidden_while_he_swims()
    {
        using var rig = new HarborRig();
        var shadow = rig.Player.GetInChildren<BlobShadow>()!;
        rig.T.Step(3);
        var p = rig.Player.Transform.Position;
        Assert.Equal(new Vector3(p.X, 6.232256f + 0.03f, p.Z), shadow.Transform.Position);
        // Hiding works through the visual's Enabled flag, which the dive below turns off.
        Assert.True(shadow.Get<MeshVisual>()!.Enabled);

        EventCenter.Broadcast(EventDefine.CathfishGameNow);
        rig.T.Step(2);
        Assert.False(shadow.Get<MeshVisual>()!.Enabled);
    }

    [Fact]
    public void A_thrown_coin_carries_a_shadow_on_the_ground_that_shrinks_as_it_rises()
    {
        using var rig = new HarborRig();
        rig.SetCoins(5);
        rig.StandOnGroup("First");
        rig.T.Step();
        var token = rig.T.World.Roots.First(r => r.Name.StartsWith("CoinToken", StringComparison.Ordinal));
        var shadow = token.GetInChildren<BlobShadow>()!;
        // Size one frame after the throw, the baseline for the shrinking; LossyScale is the world
        // scale, so the token's own scale counts too.
        float lowSize = shadow.Transform.LossyScale.X;
        rig.T.StepSeconds(0.4);
        Assert.True(token.Transform.Position.Y > 6.232256f + 1.5f);
        Assert.Equal(6.232256f + 0.03f, shadow.Transform.Position.Y, 4);
        Assert.Equal(token.Transform.Position.X, shadow.Transform.Position.X, 4);
        Assert.True(shadow.Transform.LossyScale.X < lowSize);
        // The shadow hangs below the token in the hierarchy but must stay unrotated.
        Assert.Equal(Quaternion.Identity, shadow.Transform.Rotation);
    }
}
