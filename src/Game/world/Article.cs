using System.Globalization;
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// A shop article on its stand, with its price. Bought from the article panel, it squashes, takes the money
/// and sends its item jumping to the player; with too little money it shakes its head, its price flashes red,
/// and nothing changes. It can be bought again while money lasts.
/// </summary>
public partial class Article : Selectable
{
    public static readonly Color REFUSED = new(0.95f, 0.2f, 0.2f);

    /// <summary>Cost in money.</summary>
    public int price;

    /// <summary>Handed to the bought item (a skin's number).</summary>
    public int index;

    /// <summary>Shows the price.</summary>
    public Text? tPrice;

    /// <summary>The article's visible object.</summary>
    public SceneObject articleObject = null!;

    /// <summary>The item bought, or none.</summary>
    public Droppable? droppable;

    private Color _priceColor = Color.White;

    protected override void Awake()
    {
        base.Awake();
        if (tPrice != null)
        {
            tPrice.Content = price.ToString(CultureInfo.InvariantCulture);
            _priceColor = tPrice.Color;
        }
    }

    /// <summary>Buys the article: true when the money was enough.</summary>
    public bool Buy()
    {
        var shown = articleObject.Transform;
        if (player.money < price)
        {
            shown.KillTweens(true);
            shown.ShakeRotation(1f, 45f, 5, 45f, true);
            if (tPrice != null)
            {
                tPrice.KillTweens(true);
                tPrice.Color = REFUSED;
                tPrice.TweenColor(_priceColor, 1f);
            }
            return false;
        }
        player.money -= price;
        shown.KillTweens(true);
        shown.TweenScale(0.75f, 0.25f).SetLoops(2, LoopType.Yoyo);
        if (droppable != null) SendItem(shown);
        return true;
    }

    private void SendItem(Transform from)
    {
        var parent = game.map != null ? game.map.Transform : game.trash;
        var copy = Instantiate(droppable!.SceneObject, from.Position, from.Rotation, parent);
        var item = copy.GetComponent<Droppable>()!;
        item.index = index;
        var sphere = copy.GetComponent<SphereCollider>();
        if (sphere != null) sphere.Enabled = false;
        // The item flies on a kinematic body and lands where the player stands: a solid collider carried along would
        // shove the player's body into the air, so a sold item keeps only its trigger.
        var colliders = copy.GetComponents<Collider>();
        for (int i = 0; i < colliders.Length; i++)
            if (!colliders[i].IsTrigger) colliders[i].Enabled = false;
        var body = copy.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        var t = copy.Transform;
        t.TweenJump(player.Transform.Position, 1.5f, 1, 0.75f).OnComplete(() =>
        {
            if (copy.IsDestroyed) return;
            t.TweenMoveY(0.6f, 1f).SetRelative();
            if (body != null) body.IsKinematic = true;
            if (sphere != null) sphere.Enabled = true;
        });
    }
}
