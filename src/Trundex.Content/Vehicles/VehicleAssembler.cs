using Trundex.Engine.Core;

namespace Trundex.Content.Vehicles;

/// <summary>
/// On a vehicle's root built before its meshes were made: asks for them to be made on the thread
/// pool once the root is active, and adds the parts in the first frame after they are ready. A
/// making that fails is logged once and leaves the root empty.
/// </summary>
public sealed class VehicleAssembler : Component
{
    private Task<VehicleMeshes>? _making;

    public VehicleSpec? Spec { get; set; }

    public ContentStore? Store { get; set; }

    /// <summary>True once the parts are in place.</summary>
    public bool IsAssembled { get; private set; }

    public override void Update()
    {
        if (Spec is null || Store is null) return;
        _making ??= Store.VehicleInBackground(Spec);
        if (!_making.IsCompleted) return;
        if (_making.IsCompletedSuccessfully)
        {
            VehicleFactory.AddParts(Runtime, Object, _making.Result, Store.Pictures);
            IsAssembled = true;
        }
        else Runtime.Log.Fault($"Making the meshes of {Spec.DisplayName}", _making.Exception!.GetBaseException());
        Enabled = false;
    }
}
