namespace Busline;

/// <summary>The kinds of roadside animal.</summary>
public enum AnimalKind
{
    Dog,
    Cat,
    Duck,
    Pigeon,
}
