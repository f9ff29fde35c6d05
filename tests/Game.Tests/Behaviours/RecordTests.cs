/*
 * Pins down the saved shape and starting values of EffectData by reflection, and checks that
 * MoveableObject only carries a number. The EffectData tests need no engine, as an entry is a
 * plain object; the MoveableObject test runs a few frames to show that nothing changes.
 */
using System.Numerics;
using System.Reflection;
using Platform.Core;
using WreckingHour.Behaviours;

namespace Game.Tests.Behaviours;

public class EffectDataTests
{
    // Saved effect lists are read back field by field in this order, so names, types and order all matter.
    static readonly (string name, Type type)[] Layout =
    {
        ("m_bFoldoutOpen", typeof(bool)),
        ("m_fTimeSec", typeof(float)),
        ("m_goEffect", typeof(GameObject)),
        ("m_bTransformFoldout", typeof(bool)),
        ("m_goPos", typeof(Vector3)),
        ("m_goRotation", typeof(Vector3)),
        ("m_goScale", typeof(Vector3)),
        ("m_bSortingFoldout", typeof(bool)),
        ("m_SortingLayerID", typeof(int)),
        ("m_SortingOrder", typeof(int)),
    };

    [Fact]
    public void An_entry_is_a_serialisable_record_of_its_ten_fields_in_order()
    {
        Assert.NotNull(typeof(EffectData).GetCustomAttribute<SerializableAttribute>());
        // Reflection does not promise declaration order, so the fields are sorted by metadata
        // token, which follows it. Private fields are included, so adding one of those also fails
        // the comparison.
        var fields = typeof(EffectData).GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)
            .OrderBy(f => f.MetadataToken)
            .Select(f => (f.Name, f.FieldType));
        Assert.Equal(Layout, fields);
    }

    /// <summary>
    /// The fields are looked up by name and only public ones are found, so renaming or hiding one
    /// breaks its case.
    /// </summary>
    [Theory]
    [InlineData("m_bFoldoutOpen", true)]
    [InlineData("m_bTransformFoldout", true)]
    [InlineData("m_bSortingFoldout", true)]
    [InlineData("m_fTimeSec", 0f)]
    [InlineData("m_SortingLayerID", 0)]
    [InlineData("m_SortingOrder", 0)]
    [InlineData("m_goEffect", null)]
    public void A_new_entry_starts_expanded_immediate_and_unsorted(string field, object expected) =>
        Assert.Equal(expected, typeof(EffectData).GetField(field)!.GetValue(new EffectData()));

    [Fact]
    public void A_new_entry_places_its_effect_at_the_origin_unrotated_at_full_scale()
    {
        var d = new EffectData();
        Assert.Equal(Vector3.Zero, d.m_goPos);
        Assert.Equal(Vector3.Zero, d.m_goRotation);
        // An unset Vector3 is zero, so the entry has to set this itself; without that a new effect
        // would have no size.
        Assert.Equal(Vector3.One, d.m_goScale);
    }
}

public class MoveableObjectTests
{
    [Fact]
    public void A_movable_object_is_number_1_until_the_scene_says_otherwise_and_does_nothing_by_itself()
    {
        using var e = new Engine();
        var go = new GameObject("crate");
        go.Transform.Position = new Vector3(1, 2, 3);
        var m = go.AddComponent<MoveableObject>();
        Assert.Equal(1, m.objectNumber);
        for (int i = 0; i < 5; i++) e.Tick();
        Assert.Equal(1, m.objectNumber);
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.Position);
        Assert.True(go.ActiveInHierarchy);
    }
}
