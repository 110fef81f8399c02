/*
 * Links seating to boarding: GiveSeat sets ActiveNow at the stop, and MarkInBus reads it back when
 * that person touches the bus.
 */
using Busline.Engine;

namespace Busline;

public sealed partial class BusWorking
{
    partial void GiveSeat(SceneObject person, SceneObject seatPath, ref bool given)
    {
        var passenger = person.GetComponent<PassengerController>();
        if (passenger is null || !passenger.isPassenger)
        {
            // given stays false, so selectPassengers offers the same seat path to the next person.
            return;
        }

        var mover = person.GetComponent<SplineMover>();
        if (mover is not null)
        {
            mover.Path = seatPath;
        }

        passenger.ActiveNow = true;
        given = true;
    }

    partial void MarkInBus(SceneObject person, ref bool chosen)
    {
        var passenger = person.GetComponent<PassengerController>();
        if (passenger is null)
        {
            return;
        }

        passenger.isInBus = true;
        // When false, Board hides the person and leaves passengersTotalCount unchanged.
        chosen = passenger.ActiveNow;
    }
}
