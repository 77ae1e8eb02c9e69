/*
 * Builds unique 64-bit ids by packing a millisecond count, two small node numbers and a counter
 * into one long. GenerateId draws from one shared generator with both node numbers 0, while code
 * that needs other numbers creates its own SnowflakeId. NextId remembers the last millisecond and
 * counter between calls, and AnalyzeId reverses the packing with the same shifts and masks, so a
 * change to the bit layout makes existing ids decode differently.
 */
using System.Globalization;
using Engine.Core;

namespace GameInit.Framework;

/// <summary>Time-ordered 64-bit ids: milliseconds since 2020 in the high bits, then data-centre id, worker
/// id and a sequence within the millisecond.</summary>
public static class IdGenerator
{
    private static readonly SnowflakeId _snowflakeId = new(0, 0);

    /// <summary>The next id of the built-in generator.</summary>
    public static long GenerateId() => _snowflakeId.NextId();

    /// <summary>One id generator.</summary>
    public sealed class SnowflakeId
    {
        /// <summary>
        /// Held in ticks of 100 ns, not milliseconds; GetCurrentTimestamp divides by 10000 after
        /// subtracting it.
        /// </summary>
        public static readonly long twepoch = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;
        public static readonly DateTime Jan1st1970 = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        private const int workerIdBits = 2;
        private const int datacenterIdBits = 2;
        /// <summary>
        /// Shifting -1 left by 2 clears the two low bits, and the XOR with -1 leaves just those
        /// set, giving 3; the sequence mask becomes 262143 the same way.
        /// </summary>
        private const long maxWorkerId = -1L ^ (-1L << workerIdBits);
        private const long maxDatacenterId = -1L ^ (-1L << datacenterIdBits);
        private const int sequenceBits = 18;
        private const int workerIdShift = sequenceBits;
        private const int datacenterIdShift = sequenceBits + workerIdBits;
        /// <summary>
        /// 18 + 2 + 2 = 22, which leaves 41 bits below the sign bit for milliseconds, about 69
        /// years from the epoch.
        /// </summary>
        private const int timestampLeftShift = sequenceBits + workerIdBits + datacenterIdBits;
        private const long sequenceMask = -1L ^ (-1L << sequenceBits);

        private readonly object _lock = new();

        public SnowflakeId(long datacenterId, long workerId)
        {
            if (datacenterId > maxDatacenterId || datacenterId < 0)
                throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "datacenter Id can't be greater than {0} or less than 0", maxDatacenterId));
            if (workerId > maxWorkerId || workerId < 0)
                throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "worker Id can't be greater than {0} or less than 0", maxWorkerId));
            this.datacenterId = datacenterId;
            this.workerId = workerId;
        }

        /// <summary>
        /// NextId ORs this and workerId in unmasked, so both must stay within 0 to 3 or they spill
        /// into neighbouring fields.
        /// </summary>
        public long datacenterId { get; set; }
        public long workerId { get; set; }
        public long sequence { get; set; }
        public long lastTimestamp { get; set; } = -1;

        /// <summary>The next id; ids of one generator strictly increase, also when the clock goes back.</summary>
        public long NextId()
        {
            lock (_lock)
            {
                long t = GetCurrentTimestamp();
                if (t > lastTimestamp)
                {
                    sequence = 0;
                }
                else
                {
                    sequence = (sequence + 1) & sequenceMask;
                    // A sequence of 0 here means that all 262144 values of this millisecond are
                    // used, so the call spins, holding the lock, until the clock moves on.
                    if (t == lastTimestamp && sequence == 0) t = GetNextTimestamp(t);
                    else if (t < lastTimestamp) t = lastTimestamp + (sequence == 0 ? 1 : 0);
                }
                lastTimestamp = t;
                return (t << timestampLeftShift) | (datacenterId << datacenterIdShift) | (workerId << workerIdShift) | sequence;
            }
        }

        /// <summary>Milliseconds since 2020-01-01 UTC.</summary>
        public static long GetCurrentTimestamp() => (Clock.UtcNow.Ticks - twepoch) / 10000;

        /// <summary>The first millisecond after <paramref name="lastTimestamp"/>.</summary>
        public static long GetNextTimestamp(long lastTimestamp)
        {
            long t = GetCurrentTimestamp();
            while (t <= lastTimestamp)
            {
                Thread.Yield();
                t = GetCurrentTimestamp();
            }
            return t;
        }

        /// <summary>"yyyy-MM-dd HH:mm:ss:fff_datacenter_worker_sequence" of an id (local time of the engine clock).</summary>
        public static string AnalyzeId(long Id)
        {
            var localOffset = Clock.Now - Clock.UtcNow;
            // An id of 1000 << 22 yields 1000 ms, one second after the epoch, before the current
            // local offset is added.
            var time = new DateTime(twepoch, DateTimeKind.Utc).AddMilliseconds(Id >> timestampLeftShift) + localOffset;
            long dc = (Id >> datacenterIdShift) & maxDatacenterId;
            long worker = (Id >> workerIdShift) & maxWorkerId;
            long seq = Id & sequenceMask;
            return time.ToString("yyyy-MM-dd HH:mm:ss:fff", CultureInfo.InvariantCulture) + "_" + dc + "_" + worker + "_" + seq;
        }
    }
}
