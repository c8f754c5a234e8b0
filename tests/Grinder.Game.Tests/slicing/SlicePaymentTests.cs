/*
 * Plays levels through LevelPlayer and checks how the slices of a sanded object are paid, laid out
 * and removed. Crate builds JSON edits that are handed to LevelPlayer.Boot, so money, slice count,
 * scale and income are set before the level starts. The payment and break tests then play the
 * level, take records inside handlers on static events and compare them afterwards. The layout
 * test plays nothing and reads the colliders straight after boot.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Grinder.Engine.Core;
using Grinder.Game.Flow;
using Grinder.Game.Grinder;
using Grinder.Game.Slicing;
using Grinder.Game.UI;

namespace Grinder.Game.Tests.Slicing;

/// <summary>Slices of a sanded object: their layout, what each pays, completion, and removal when the grinder breaks.</summary>
public class SlicePaymentTests
{
    /// <summary>
    /// Maps content paths to edits of their JSON. The income entry is added only when startIncome
    /// is given, so the layout test, which passes none, leaves that document unpatched.
    /// </summary>
    private static Dictionary<string, Action<JsonNode>> Crate(Action<JsonNode> patch, float? startIncome = null)
    {
        var patches = new Dictionary<string, Action<JsonNode>> { ["templates/objects/Crate.json"] = patch };
        if (startIncome != null) patches["data/SandingAttributes.json"] = doc => doc["fields"]!["startIncome"] = startIncome.Value;
        return patches;
    }

    /// <summary>Each slice pays money / slices × income and shows it as "$" and the amount with a point.</summary>
    [Theory]
    [InlineData(10f, 4, 1.5f, "en-US", "$3.75", 15f)]
    [InlineData(10f, 4, 1.5f, "de-DE", "$3.75", 15f)]
    [InlineData(10f, 4, 1.5f, "fa-IR", "$3.75", 15f)]
    [InlineData(10f, 1, 1.5f, "en-US", "$15", 15f)]
    [InlineData(12f, 6, 1f, "en-US", "$2", 12f)]
    public void EachSlicePaysItsShare_AndTheLastCompletesTheObjectOnce(float money, int slices, float income, string culture, string label, float total)
    {
        // The culture outlives the test body, so it is saved here and put back in the finally
        // block even when an assertion throws. With money 10, 4 slices and income 1.5, a slice
        // pays 10 / 4 × 1.5 = 3.75 and the four together 15.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            using var kit = new GameTestKit();
            var level = LevelPlayer.Boot(kit, patches: Crate(doc =>
            {
                LevelPlayer.Fields(doc, "Crate", "DissolveObject")["money"] = money;
                LevelPlayer.Fields(doc, "Crate/Slices", "DissolveObjectColliderManager")["colliderCount"] = slices;
            }, income));
            Assert.Equal(income, level.Attributes.Income);
            var first = Entity.FindFirstOfType<DissolveObjectColliderManager>()!;
            var completions = new List<(Entity Obj, float Balance, int Count)>();
            // Balance and Count are read inside the handler, so the later asserts show that the
            // last slice was already paid and counted when the event fired.
            DissolveObjectColliderManager.OnSandingComplete += obj => completions.Add((obj, level.Balance, first.Count));
            var labels = new HashSet<string>();
            level.Play();

            // The callback is both observer and stop condition: it gathers the texts of active
            // labels while the level runs and ends play at the first completion. The set folds
            // repeats, so one expected entry means the labels seen had the same text.
            Assert.True(level.PlayCarefully(() =>
            {
                foreach (var m in Entity.FindAllOfType<FloatingMoney>())
                {
                    if (m.Entity.ActiveInHierarchy) labels.Add(m.moneyText!.text);
                }
                return completions.Count > 0;
            }));

            Assert.Single(completions);
            Assert.Same(first.DissolveObject!.Entity, completions[0].Obj);
            Assert.Equal(total, completions[0].Balance, 3);
            Assert.Equal(slices, completions[0].Count);
            Assert.Equal(new[] { label }, labels);
            Assert.Equal(slices, first.Colliders.Count);
            // The colliders had to be counted before this step, since the slice entity is expected
            // to be gone after it.
            kit.StepSeconds(0.1f);
            Assert.True(first.Entity.IsDestroyed);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>Markers 3 world units apart along z; the step between slices is in the slice entity's local space.</summary>
    [Theory]
    [InlineData(1f, 3f, 1f)]
    [InlineData(2f, 1.5f, 0.5f)]
    public void SlicesAreLaidOutEvenlyBetweenTheMarkers(float scale, float endLocalZ, float localStep)
    {
        using var kit = new GameTestKit();
        LevelPlayer.Boot(kit, patches: Crate(doc =>
        {
            LevelPlayer.EntityAt(doc, "Crate")["scale"] = scale;
            LevelPlayer.EntityAt(doc, "Crate/Slices/Start")["position"] = new JsonArray(0, 0.45, 0);
            LevelPlayer.EntityAt(doc, "Crate/Slices/End")["position"] = new JsonArray(0, 0.45, endLocalZ);
            LevelPlayer.Fields(doc, "Crate/Slices", "DissolveObjectColliderManager")["colliderCount"] = 4;
        }));
        var slices = Entity.FindFirstOfType<DissolveObjectColliderManager>()!;

        Assert.Equal(4, slices.Colliders.Count);
        // Offsets are measured from the first slice's centre, so the test fixes the spacing and
        // not the absolute position. Four slices leave three gaps: at scale 2 the local end is
        // 1.5, which is 3 in world units, and the step is 1.5 / 3 = 0.5.
        var c0 = ((Engine.Physics.BoxCollider)slices.Colliders[0]!).center;
        for (var i = 1; i < 4; i++)
        {
            var box = (Engine.Physics.BoxCollider)slices.Colliders[i]!;
            Assert.True(box.isTrigger);
            Assert.True(Vector3.Distance(c0 + new Vector3(0f, 0f, i * localStep), box.center) < 1e-4f, $"slice {i} at {box.center}");
        }
    }

    [Fact]
    public void GrinderBreak_RemovesObjectsWithPassedSlices_AndLeavesUntouchedOnes()
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit);
        var atBreak = new List<(DissolveObject Obj, int Count)>();
        // Only the first break that finds objects is recorded. The counts must be taken here,
        // before the removal that the test waits for.
        Sanding.OnSandingBreak += () =>
        {
            if (atBreak.Count > 0) return;
            foreach (var m in Entity.FindAllOfType<DissolveObjectColliderManager>()) atBreak.Add((m.DissolveObject!, m.Count));
        };
        level.Play();
        level.PressButton();
        kit.Host.WaitUntil("the grinder bursts and the game is over", () => level.State == GameStates.GAMEOVER, 60 * 120);
        kit.StepSeconds(0.2f);

        // Both kinds must be present at the break, or the loop below would prove only one half of
        // the rule.
        Assert.Contains(atBreak, a => a.Count > 0);
        Assert.Contains(atBreak, a => a.Count == 0);
        foreach (var (obj, count) in atBreak) Assert.Equal(count > 0, obj.Entity.IsDestroyed);
    }
}
