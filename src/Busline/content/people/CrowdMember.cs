using System.Numerics;

namespace Busline;

/// <summary>One person of a stop's crowd: place and facing in the stop's frame, look and height.</summary>
internal readonly record struct CrowdMember(CrowdRole Role, Vector3 Place, float Yaw, int Look, float Height);
