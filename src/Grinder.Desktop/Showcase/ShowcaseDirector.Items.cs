/*
 * Carries the items along the belt towards lower z and turns the length that passes CutZ into
 * slices, money, level progress and floating labels. Update runs MoveItems before UpdateHeat,
 * because Slice sets the _grindSeconds that decides whether the grinder heats or cools. A
 * ground-down item is not destroyed: Finish sends it to the back of the queue, and Place then fits
 * its transform and visibility to the new position.
 */
using System.Numerics;
using Grinder.Engine.Rendering;

namespace Grinder.Desktop.Showcase;

public sealed partial class ShowcaseDirector
{
    public const float PopupSeconds = 1.1f;
    private readonly List<MoneyPopup> _popups = new(32);

    private void MoveItems(float dt)
    {
        var step = _speed * BeltSpeed * dt;
        if (step <= 0f) return;
        var sparking = false;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            item.BackZ -= step;
            var front = item.BackZ - item.Length;
            if (front < ShowcaseScene.CutZ)
            {
                sparking = true;
                var ground = ShowcaseScene.CutZ - front;
                // Slices are the whole multiples of SliceLength crossed in this step: from 0.40 to
                // 0.45 the count goes from 1 to 2, so one slice pays. A long frame can cross
                // several, hence the loop.
                var slicesBefore = (int)(item.Ground / SliceLength);
                item.Ground = ground;
                var slicesNow = (int)(ground / SliceLength);
                for (var s = slicesBefore; s < slicesNow; s++) Slice(item);
                if (item.BackZ <= ShowcaseScene.CutZ + 0.05f) Finish(item);
            }
            Place(item);
        }
        if (sparks == null) return;
        if (sparking && !sparks.IsPlaying) sparks.Play();
        else if (!sparking && sparks.IsPlaying) sparks.Stop();
    }

    private void Slice(ShowcaseItem item)
    {
        _slices++;
        // At full speed a slice comes about every 0.15 seconds, so 0.4 keeps the heat rising
        // between slices.
        _grindSeconds = 0.4f;
        Money += item.Value;
        if (effects != null && tick != null) effects.PlayOneShot(tick, 0.5f);
        if (effects != null && coin != null && _slices % 4 == 0) effects.PlayOneShot(coin, 0.45f);
        // Dropping the oldest label at capacity keeps the list from growing.
        if (_popups.Count == _popups.Capacity) _popups.RemoveAt(0);
        // Spreads the labels sideways in a repeating run of five: 0.5, -0.5, 1, 0, -1.
        var x = ((_slices * 3) % 5 - 2) * 0.5f;
        _popups.Add(new MoneyPopup(new Vector3(x, ShowcaseScene.BeltTop + 1.3f, ShowcaseScene.CutZ + 0.3f), 0f, item.Value));
        LevelProgress += (float)item.Value / LevelGoal;
        if (LevelProgress >= 1f)
        {
            LevelProgress = 0f;
            Level++;
            if (effects != null && jingle != null) effects.PlayOneShot(jingle, 0.6f);
        }
    }

    private void Finish(ShowcaseItem item)
    {
        if (fragments != null)
        {
            if (fragments.material != null) fragments.material.color = item.FragmentColor;
            fragments.Emit(26);
        }
        if (effects != null && burst != null) effects.PlayOneShot(burst, 0.35f);
        var last = ShowcaseScene.CutZ;
        for (var i = 0; i < items.Count; i++) last = MathF.Max(last, items[i].BackZ);
        item.Ground = 0f;
        item.BackZ = MathF.Max(last + 0.9f, ShowcaseScene.BeltNearZ - 0.2f) + item.Length;
    }

    private void Place(ShowcaseItem item)
    {
        // The part past CutZ is squeezed away, not clipped: a 1.1 long crate with 0.4 ground off
        // is scaled to 0.7 / 1.1. The floor of 0.02 keeps the scale above zero.
        var front = MathF.Max(item.BackZ - item.Length, ShowcaseScene.CutZ);
        var remaining = MathF.Max(item.BackZ - front, 0.02f);
        var t = item.Root.Transform;
        t.LocalPosition = new Vector3(0f, ShowcaseScene.BeltTop, (front + item.BackZ) * 0.5f);
        t.LocalScale = new Vector3(1f, 1f, remaining / item.Length);
        var visible = item.BackZ < ShowcaseScene.BeltNearZ + 0.05f + item.Length && item.BackZ - item.Length < ShowcaseScene.BeltNearZ;
        if (item.Visible == visible) return;
        item.Visible = visible;
        for (var i = 0; i < item.Renderers.Count; i++) item.Renderers[i].Enabled = visible;
    }

    private void AdvancePopups(float dt)
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = _popups.Count - 1; i >= 0; i--)
        {
            var p = _popups[i];
            var age = p.Age + dt;
            if (age >= PopupSeconds) _popups.RemoveAt(i);
            else _popups[i] = p with { Age = age, Position = p.Position + new Vector3(0f, 1.4f * dt, 0f) };
        }
    }
}
