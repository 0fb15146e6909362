namespace PedalPeak.Course;

/// <summary>
/// The untouched land of a course before the road is cut in: a long, slow swell that the road's climbs follow,
/// and hills that rise only away from the road. Both grow with the level's hilliness.
/// </summary>
public sealed class Landscape
{
    /// <summary>Swell: a rise or dip every kilometre or so, a few metres high on flat courses; shorter and ~45 m high on mountain ones.</summary>
    const float SwellWavelengthFlat = 900f, SwellWavelengthHilly = 550f, SwellFlat = 4f, SwellHilly = 40f;
    const int SwellOctaves = 2;

    /// <summary>Hills beside the road: a few hundred metres across, up to ~80 m high.</summary>
    const float HillWavelength = 260f, HillFlat = 8f, HillHilly = 70f;
    const int HillOctaves = 4;

    /// <summary>A ring of high ground well away from the road, so every course sits in a valley under a skyline.</summary>
    const float RangeWavelength = 700f, RangeFlat = 70f, RangeHilly = 110f, RangeStart = 250f, RangeFull = 900f;
    const int RangeOctaves = 4;

    /// <summary>Patchiness of the grass colour.</summary>
    const float TintWavelength = 45f;

    readonly CourseNoise _swell, _hills, _range, _tint;
    readonly float _swellAmplitude, _swellWavelength, _hillAmplitude, _rangeAmplitude;

    public Landscape(LevelRecord level)
    {
        _swell = new CourseNoise(level.Seed, 11);
        _hills = new CourseNoise(level.Seed, 12);
        _tint = new CourseNoise(level.Seed, 13);
        _range = new CourseNoise(level.Seed, 14);
        _rangeAmplitude = RangeFlat + RangeHilly * level.Hilliness;
        _swellAmplitude = SwellFlat + SwellHilly * level.Hilliness;
        _swellWavelength = SwellWavelengthFlat + (SwellWavelengthHilly - SwellWavelengthFlat) * level.Hilliness;
        _hillAmplitude = HillFlat + HillHilly * level.Hilliness;
    }

    public float HillAmplitude => _hillAmplitude;

    public float Swell(float x, float z) => _swellAmplitude * _swell.Fbm(x / _swellWavelength, z / _swellWavelength, SwellOctaves);

    /// <summary>Hill height above the swell, 0 … <see cref="HillAmplitude"/>.</summary>
    public float Hills(float x, float z) => _hillAmplitude * (0.5f + 0.5f * _hills.Fbm(x / HillWavelength, z / HillWavelength, HillOctaves));

    /// <summary>Height of the distant range at a point <paramref name="roadDistance"/> from the road; none near it.</summary>
    public float Range(float x, float z, float roadDistance)
    {
        float t = Math.Clamp((roadDistance - RangeStart) / (RangeFull - RangeStart), 0, 1);
        if (t <= 0) return 0;
        float ridge = 1 - MathF.Abs(_range.Fbm(x / RangeWavelength, z / RangeWavelength, RangeOctaves));
        return _rangeAmplitude * t * t * (3 - 2 * t) * ridge * ridge;
    }

    /// <summary>0 … 1 patch value for colour variation.</summary>
    public float Tint(float x, float z) => 0.5f + 0.5f * _tint.Fbm(x / TintWavelength, z / TintWavelength, 2);
}
