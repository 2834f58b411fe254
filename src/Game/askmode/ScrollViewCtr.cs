using Engine;
using Engine.Hosting;
using Engine.UI;

/// <summary>
/// On the item bar's scroll view, beside its <see cref="ScrollView"/>: a drag along the bar
/// scrolls it; a drag that rises above <see cref="_del"/> takes the item under the finger out of
/// the bar (which then stops) and hands the pointer to its picture, and coming back below puts
/// the item back.
/// </summary>
public sealed class ScrollViewCtr : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The threshold as drawn for the 720 × 1496 reference screen, in its pixels.</summary>
    public const float ReferenceThreshold = 397f;

    public ItemPicCtr? _itemPicCtr;
    public bool _isPointering;
    public float _del = ReferenceThreshold;

    /// <summary>The threshold for a screen of another shape: the integer quotient first, the rest in floating point.</summary>
    public static float ScaledThreshold(float threshold, float screenWidth, float screenHeight) =>
        threshold * MathF.Floor(screenHeight * 720f / screenWidth) / 1496f;

    public void OnPointerDown(PointerEventData e)
    {
        _itemPicCtr = e.PointerCurrent?.GetComponent<ItemPicCtr>();
        if (_itemPicCtr is null)
        {
            return;
        }

        _itemPicCtr.SetAlpha(true);
        _isPointering = false;
    }

    public void OnDrag(PointerEventData e)
    {
        if (_itemPicCtr is null)
        {
            return;
        }

        if (e.Position.Y > _del)
        {
            if (!_isPointering)
            {
                _isPointering = true;

                // The item is lifted out: the bar stops under it instead of sliding along with the finger.
                if (GetComponent<ScrollView>() is { } bar)
                {
                    bar.OnEndDrag(e);
                    bar.StopMovement();
                }

                _itemPicCtr.OnPointerDown(e);
            }

            _itemPicCtr.OnDrag(e);
        }
        else if (_isPointering)
        {
            _isPointering = false;
            _itemPicCtr.OnPointerUp(e);
        }
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (_itemPicCtr is null)
        {
            return;
        }

        if (_isPointering)
        {
            _itemPicCtr.OnPointerUp(e);
            _isPointering = false;
        }

        _itemPicCtr.SetAlpha(false);
        _itemPicCtr = null;
    }

    protected override void OnStarted() =>

        // Pointer positions are in view pixels, and the view keeps the reference shape in any window.
        _del = ScaledThreshold(_del, DeviceInfo.ViewWidth, DeviceInfo.ViewHeight);
}
