/*
 * Checks that ImageView.FitInside scales a picture to fit a box with its proportions kept, and
 * centres it.
 */
using System.Numerics;
using QalVindr.Platform.UI;

namespace QalVindr.Platform.Tests.UI;

public class ImageViewTests
{
    /// <summary>
    /// 200x100 in the 100x100 box scales by 0.5 to 100x50, leaving 25 above and below; 50x50 is
    /// enlarged to fill it.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 0, 25, 100, 50)]
    [InlineData(100, 200, 25, 0, 50, 100)]
    [InlineData(50, 50, 0, 0, 100, 100)]
    public void PreserveAspect_fits_the_picture_inside_and_centres_it(int pw, int ph, float x, float y, float w, float h)
    {
        var (min, size) = ImageView.FitInside(Vector2.Zero, new Vector2(100, 100), pw, ph);

        Assert.Equal(new Vector2(x, y), min);
        Assert.Equal(new Vector2(w, h), size);
    }
}
