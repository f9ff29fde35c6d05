using Platform.Core;

namespace Platform.Kit;

/// <summary>The kit's object pool; its transform is the home of pooled objects (decals, shells).</summary>
public class KitPool : Component
{
}
