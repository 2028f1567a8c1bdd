using Zefrin.Engine.Core;
using Zefrin.Engine.Routines;

namespace Zefrin.Game.World;

/// <summary>
/// The fish's shadow on the ground: it fades in when the world enters a land area and out (then hides) at sea,
/// follows the fish's x after every step, paler the higher the fish flies, and is put away when the flight ends.
/// </summary>
internal sealed class ZefrinShadow
{
    private readonly Zefrin fish;

    /// <summary>The fade in or out of the last area change.</summary>
    private RoutineHandle? fadeRoutine;

    /// <summary>Fade factor of the area, 0 (at sea) to 1 (on land).</summary>
    private float areaAlpha;

    public ZefrinShadow(Zefrin fish)
    {
        this.fish = fish;
        fish.AreaEntered += OnAreaChange;
        fish.Moved += Follow;
        fish.Moment += OnMoment;
    }

    private void OnAreaChange(bool isLand)
    {
        if (!fish.IsActiveAndEnabled) return;
        fish.StopRoutine(fadeRoutine);
        var shadow = fish.shadowSprite?.GameObject;
        if (isLand)
        {
            Zefrin.SetActive(shadow, true);
            fadeRoutine = fish.CallLerp(0.5f, t => areaAlpha = t);
        }
        else fadeRoutine = fish.CallLerp(0.5f, t => areaAlpha = 1f - t, () => Zefrin.SetActive(shadow, false));
    }

    private void Follow()
    {
        var sprite = fish.shadowSprite;
        if (sprite == null || !sprite.GameObject.ActiveInHierarchy) return;
        var st = sprite.Transform;
        var sp = st.Position;
        sp.X = fish.Position.X;
        st.Position = sp;
        float u = MathUtil.InverseLerp(fish.shadowHeightMin, fish.shadowHeightMax, fish.Position.Y);
        var c = sprite.Color;
        c.a = MathUtil.Lerp(fish.shadowAlphaMax, fish.shadowAlphaMin, u) * areaAlpha;
        sprite.Color = c;
    }

    private void OnMoment(FlightMoment m)
    {
        if (m.Event is not (FlightEvent.EndSea or FlightEvent.EndLand or FlightEvent.EndImmediate or FlightEvent.EndLandmark)) return;
        fish.StopRoutine(fadeRoutine);
        Zefrin.SetActive(fish.shadowSprite?.GameObject, false);
    }
}
