using System.Numerics;
using Whirlwind.Engine;

/// <summary>
/// A capture radius with settings for pulling items onto the tornado's axis, pushing them up and throwing them out
/// when their time is up. The frame tick is the base radius's own; <see cref="Rotate"/> is there for variants that use it.
/// </summary>
public class BigRadius : BaseRadius
{
    [SerializeField] private float maximumHeight = 0f;
    [SerializeField] private float forceToOut = 0f;
    [SerializeField] private float approachSpeed = 0f;
    [SerializeField] private float forceToUp = 0f;
    [SerializeField] private float speedRotation = 0f;

    /// <summary>Throws out the items whose time is up and lifts and turns the others, in list order.</summary>
    protected void Rotate(List<Item> items)
    {
        // The length is read on every pass: a release removes the item from the radius's own list.
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.IsTimeOut())
            {
                item.body!.AddForce(item.localTransform!.Forward * forceToOut, ForceMode.Impulse);
                ReleaseItem(item, false);
            }
            else RotateAndPushUpItem(item);
        }
    }

    private void RotateAndPushUpItem(Item item)
    {
        var centre = tornado!.position;
        if (approachSpeed > 0f)
        {
            float t = Math.Clamp(approachSpeed, 0f, 1f);
            var p = item.Transform.Position;
            var q = new Vector3(centre.X, p.Y, centre.Z);
            item.Transform.Position = p + (q - p) * t;
        }
        if (item.Transform.Position.Y < maximumHeight) item.body!.Velocity = new Vector3(0f, forceToUp * Time.DeltaTime, 0f);
        item.Transform.RotateAround(centre, Vector3.UnitY, speedRotation * Time.DeltaTime);
    }
}
