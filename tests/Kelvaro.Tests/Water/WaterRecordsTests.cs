/*
 * Pins the starting values of the water data records, the numeric values of their enums, the
 * memory layout of Wave and the shape of the foam curves. The records are built directly, with no
 * host or scene, so each test depends only on constructors and field initialisers. The curve tests
 * come in two kinds: a table of exact values at and between keys, and a sweep that looks for
 * overshoot.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using WaterSystem.Data;
using Xunit;

namespace Kelvaro.Tests.Water;

public class WaterRecordsTests
{
    [Fact]
    public void New_surface_record_has_an_empty_wave_list_the_seed_and_six_generated_wave_settings()
    {
        var s = new WaterSurfaceData();
        Assert.NotNull(s._waves);
        Assert.Empty(s._waves);
        Assert.False(s._customWaves);
        Assert.Equal(3234, s.randomSeed);
        Assert.Equal(40f, s._waterMaxVisibility);
        Assert.Equal((6, 1.5f, 45f, 5f), (s._basicWaveSettings.numWaves, s._basicWaveSettings.amplitude, s._basicWaveSettings.direction, s._basicWaveSettings.wavelength));
        Assert.Equal(0, s._foamSettings.foamType);
        Assert.Null(s._absorptionRamp);
        Assert.False(s._init);
    }

    [Fact]
    public void New_settings_record_reflects_by_planar_reflection_with_the_origin_offset()
    {
        var s = new WaterSettingsData();
        Assert.Equal(ReflectionType.PlanarReflection, s.refType);
        Assert.Equal(GeometryType.VertexOffset, s.waterGeomType);
        Assert.Equal(new Vector4(0, 0, 500, 500), s.originOffset);
        Assert.False(s.isInfinite);
        Assert.Null(s.planarSettings);
        // The numbers are pinned as well as the names, so reordering the enum members fails here.
        Assert.Equal(1, (int)GeometryType.Tesselation);
        Assert.Equal((0, 1, 2), ((int)ReflectionType.Cubemap, (int)ReflectionType.ReflectionProbe, (int)ReflectionType.PlanarReflection));
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void Wave_stores_its_values_in_order_and_the_omni_flag_as_a_float(bool omni, float flag)
    {
        var w = new Wave(0.5f, 30f, 12f, new Vector2(3f, 4f), omni);
        // Six floats of 4 bytes with no padding make 24; the flag takes a full float slot. The
        // cast below rereads the same memory, so it also catches reordered fields.
        Assert.Equal(24, Unsafe.SizeOf<Wave>());
        var floats = MemoryMarshal.Cast<Wave, float>(new[] { w });
        Assert.Equal(new[] { 0.5f, 30f, 12f, 3f, 4f, flag }, floats.ToArray());
    }

    /// <summary>
    /// Between keys the expected values sit at midpoints: basic rises from 0.25 to 1, so 0.625 is
    /// halfway and gives 0.5.
    /// </summary>
    public static TheoryData<string, float, float> FoamValues => new()
    {
        { "lite", 0.4f, 1f }, { "lite", 0.7f, 0f }, { "lite", 0.2f, 0f }, { "lite", 1f, 0f },
        { "dense", 0f, 0f }, { "dense", 0.5f, 0f }, { "dense", 0.7f, 0f }, { "dense", 1f, 1f },
        { "basic", 0.1f, 0f }, { "basic", 1f, 1f }, { "basic", 0.625f, 0.5f },   // flat tangents: symmetric ease
        { "medium", 0.7f, 1f }, { "medium", 0.55f, 0.5f }, { "medium", 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(FoamValues))]
    public void Foam_curves_pass_through_their_keys_with_flat_tangents(string curve, float t, float expected)
    {
        var f = new FoamSettings();
        // A name other than the first three selects the medium curve, so a misspelt row would test
        // that one without complaint.
        var c = curve switch { "lite" => f.liteFoam, "dense" => f.denseFoam, "basic" => f.basicFoam, _ => f.mediumFoam };
        Assert.Equal(expected, c.Evaluate(t), 5);
    }

    [Fact]
    public void Foam_curves_ease_between_keys_and_stay_in_range()
    {
        var c = new FoamSettings().liteFoam;
        // Flat at the keys: just past a key the value has barely moved; halfway it is halfway.
        Assert.InRange(c.Evaluate(0.41f), 0.99f, 1f);
        // 0.3 is midway between the keys at 0.2 and 0.4.
        Assert.Equal(0.5f, c.Evaluate(0.3f), 5);
        // The sweep runs half a unit past both ends, so it covers clamping outside the keys as
        // well as overshoot between them.
        for (float t = -0.5f; t <= 1.5f; t += 0.01f) Assert.InRange(c.Evaluate(t), 0f, 1f);
    }
}
