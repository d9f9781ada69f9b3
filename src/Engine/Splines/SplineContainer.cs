namespace Engine.Splines;

/// <summary>Holds a spline in this object's local space and answers in world space.</summary>
public sealed class SplineContainer : Component
{
    public Spline spline = new();

    /// <summary>World position at a length fraction (0 to 1).</summary>
    public Vector3 EvaluatePosition(float t) => transform.TransformPoint(spline.EvaluatePosition(t));

    /// <summary>World tangent at a length fraction.</summary>
    public Vector3 EvaluateTangent(float t) => transform.TransformVector(spline.EvaluateTangent(t));

    /// <summary>World length from fraction 0 to 1.</summary>
    public float CalculateLength()
    {
        var m = transform.localToWorldMatrix;
        return m.IsIdentity ? spline.GetLength() : spline.GetLength(m);
    }
}
