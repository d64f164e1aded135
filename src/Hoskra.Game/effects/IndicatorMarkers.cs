/*
 * Creates a marker at the owner's position and registers it with the off-screen arrows, then
 * undoes both when the caller passes the same marker back.
 */
namespace Hoskra.Game;

/// <summary>Making and ending the marker objects that the indicator components register.</summary>
internal static class IndicatorMarkers
{
    public static SceneObject Create(Component owner, SceneObject? template, int playerId, int indicatorId, ref OffScreenIndicator? arrows)
    {
        var engine = owner.Engine;
        var marker = template != null ? engine.Instantiate(template) : engine.CreateObject("marker");
        marker.Name = "Player" + playerId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var p = owner.Transform.Position;
        marker.Transform.Position = p;
        // Searches only when the caller holds no reference; the ref parameter stores the result
        // there, so Remove can later be given the same arrows.
        arrows ??= engine.FindObjectOfType<OffScreenIndicator>(true);
        arrows?.AddIndicator(marker.Transform, indicatorId);
        return marker;
    }

    public static void Remove(Component owner, SceneObject marker, OffScreenIndicator? arrows)
    {
        // Unregisters before destroying, so the arrows drop the transform while its object still
        // exists.
        arrows?.RemoveIndicator(marker.Transform);
        owner.Engine.Destroy(marker);
    }
}
