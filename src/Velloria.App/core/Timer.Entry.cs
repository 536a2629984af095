namespace Velloria.App.Core;

public static partial class Timer
{
    /// <summary>One timer in the table: its interval, what it has accumulated, and what to call.</summary>
    public sealed class _time
    {
        internal _time(float timeLong, bool isRepeat, OnTimerTick? timerTickFunc, object? tickParam)
        {
            this.timeLong = timeLong;
            this.isRepeat = isRepeat;
            this.timerTickFunc = timerTickFunc;
            this.tickParam = tickParam;
        }

        /// <summary>The interval in seconds.</summary>
        public float timeLong;

        /// <summary>Seconds accumulated since the timer last fired or was reset.</summary>
        public float timeTick;

        /// <summary>Fire again after each interval (true) or fire once and leave the table (false).</summary>
        public bool isRepeat;

        /// <summary>Called with <see cref="tickParam"/> when the interval has elapsed; a timer without one never fires.</summary>
        public OnTimerTick? timerTickFunc;

        /// <summary>A paused timer accumulates nothing. New timers start paused.</summary>
        public bool isPause = true;

        /// <summary>Handed unchanged to the callback.</summary>
        public object? tickParam;
    }
}
