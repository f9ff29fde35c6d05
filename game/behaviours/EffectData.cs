using System.Numerics;
using Platform.Core;

namespace WreckingHour.Behaviours;

/// <summary>
/// One entry of an effect controller's timed list: which effect to make, how long after the controller
/// wakes, where, and how its renderers sort. The foldout flags only remember how an editor showed it.
/// </summary>
[Serializable]
public class EffectData
{
    public bool m_bFoldoutOpen = true;
    /// <summary>Delay in seconds before the effect is made.</summary>
    public float m_fTimeSec;
    public GameObject m_goEffect;
    public bool m_bTransformFoldout = true;
    public Vector3 m_goPos = Vector3.Zero;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 m_goRotation = Vector3.Zero;
    public Vector3 m_goScale = Vector3.One;
    public bool m_bSortingFoldout = true;
    public int m_SortingLayerID;
    public int m_SortingOrder;
}
