using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Voxalon.Engine;

/// <summary>
/// A shape scaled along its own axes and offset, whose stretch can change in place. Its bounds
/// come from the inner shape's box (as a hull's do), not from six support queries each time the
/// body moves or the stretch changes.
/// </summary>
internal sealed class StretchedShape : TransformedShape
{
    private readonly JBoundingBox _innerBox;
    private JVector _offset;
    private JVector _stretch;
    private readonly bool _ready;

    public StretchedShape(RigidBodyShape inner, in JVector offset, in JVector stretch)
        : base(inner, offset, Diagonal(stretch))
    {
        inner.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out _innerBox);
        _offset = offset;
        _stretch = stretch;
        _ready = true;
        UpdateWorldBoundingBox();
    }

    public void Set(in JVector offset, in JVector stretch)
    {
        if (offset != _offset)
        {
            _offset = offset;
            Translation = offset;
        }
        if (stretch != _stretch)
        {
            _stretch = stretch;
            Transformation = Diagonal(stretch);
        }
    }

    private static JMatrix Diagonal(in JVector d) => new(d.X, 0f, 0f, 0f, d.Y, 0f, 0f, 0f, d.Z);

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (!_ready)
        {
            // Called by the base constructor, before the inner box is known.
            base.CalculateBoundingBox(orientation, position, out box);
            return;
        }
        var min = new JVector(_innerBox.Min.X * _stretch.X, _innerBox.Min.Y * _stretch.Y, _innerBox.Min.Z * _stretch.Z) + _offset;
        var max = new JVector(_innerBox.Max.X * _stretch.X, _innerBox.Max.Y * _stretch.Y, _innerBox.Max.Z * _stretch.Z) + _offset;
        var half = 0.5f * (max - min);
        var centre = 0.5f * (max + min);
        JMatrix.Absolute(JMatrix.CreateFromQuaternion(orientation), out var abs);
        JVector.Transform(half, abs, out var extent);
        JVector.Transform(centre, orientation, out var c);
        var mid = position + c;
        box.Min = mid - extent;
        box.Max = mid + extent;
    }
}
