/*
 * Checks the built-in house creatives and the picture painted for each. One test judges the list
 * as a whole, its size, ids and art, while the theory runs once for each creative's art and reads
 * the picture pixel by pixel. Both start from HouseCreatives.Default, so a creative added there is
 * measured without a change here.
 */
using LastWaypoint.Engine;
using LastWaypoint.Platform.Ads;

namespace LastWaypoint.Platform.Tests.Ads;

public sealed class HousePosterTests
{
    public static TheoryData<HouseArt> Posters() => new(HouseCreatives.Default.Select(c => c.Art));

    [Fact]
    public void The_house_ads_promote_the_game_s_modes_and_places_each_with_a_picture_of_its_own()
    {
        var creatives = HouseCreatives.Default;
        Assert.True(creatives.Count >= 5);
        Assert.All(creatives, c => Assert.True(HousePosters.IsPoster(c.Art), c.Id));
        // Two creatives that shared one art would make the distinct count smaller than the list.
        Assert.Equal(creatives.Count, creatives.Select(c => c.Art).Distinct().Count());
        Assert.Contains(creatives, c => c.Id.StartsWith("mode-", StringComparison.Ordinal));
        Assert.True(creatives.Count(c => c.Id.StartsWith("place-", StringComparison.Ordinal)) >= 5);
    }

    [Theory]
    [MemberData(nameof(Posters))]
    public void A_poster_is_a_night_scene_dark_but_not_murky_textured_and_sampled_sharp(HouseArt art)
    {
        var picture = HousePosters.Picture(art);
        Assert.False(picture.Bilinear);
        double sum = 0;
        var colours = new HashSet<int>();
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++)
            {
                var c = picture.GetPixel(x, y);
                // The Rec. 709 weights add up to 1, so with channels from 0 to 1 the mean below
                // also lies between 0 (black) and 1 (white).
                sum += 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
                // Packs the channels into one int, a byte each: (1.0, 0.5, 0) becomes 255, 127, 0,
                // or 0xFF7F00. Shades that truncate to the same bytes count as one colour.
                colours.Add(((int)(c.R * 255) << 16) | ((int)(c.G * 255) << 8) | (int)(c.B * 255));
            }
        double mean = sum / (picture.Width * picture.Height);
        Assert.InRange(mean, 0.04, 0.35);
        Assert.True(colours.Count > 400, $"{colours.Count} colours: a flat picture");
        Dump(art, picture);
    }

    // LW_POSTER_DIR=folder writes each picture as raw RGBA, to look at them.
    private static void Dump(HouseArt art, Texture2D picture)
    {
        var dir = Environment.GetEnvironmentVariable("LW_POSTER_DIR");
        if (string.IsNullOrEmpty(dir)) return;
        // Raw pixels carry no header, so the name has to give the width and height.
        File.WriteAllBytes(Path.Combine(dir, $"{art}-{picture.Width}x{picture.Height}.rgba"), picture.Pixels);
    }
}
