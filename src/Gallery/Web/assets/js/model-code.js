// Reads a car's stored text (the envelope the game saves and publishes) in the browser, with the
// same limits as the game's reading of shared models: the packed model may declare at most 1 MiB
// of text and hold from 1 to 500 parts. Anything else is refused with a reason the page can show.

export const MAX_MODEL_TEXT_BYTES = 1024 * 1024;
export const MAX_PARTS = 500;
export const MIN_PARTS = 1;
export const CURRENT_VERSION = 3;

/** A stored car that cannot be shown; `reason` is a sentence for the reader. */
export class UnreadableCar extends Error {
  constructor(reason) {
    super(reason);
    this.name = 'UnreadableCar';
    this.reason = reason;
  }
}

const damaged = () => new UnreadableCar('The stored car is damaged and cannot be shown.');

/**
 * The model inside an envelope object (the item's DisplayProperties): { items: [{ itemId,
 * position, rotation }] }. Versions 1 and 2 stored the model itself, uncompressed.
 */
export async function readModel(envelope) {
  if (envelope === null || typeof envelope !== 'object' || Array.isArray(envelope)) throw damaged();
  const version = envelope.version ?? 0;
  if (!Number.isInteger(version)) throw damaged();
  if (version > CURRENT_VERSION) throw new UnreadableCar('This car was made by a newer version of the game.');
  const model = version === CURRENT_VERSION ? await unpack(envelope.compressedModelData) : envelope;
  return checkModel(model);
}

/** Base64 of [declared UTF-8 length, 32-bit little-endian][gzip of the UTF-8 text of the model]. */
async function unpack(packedText) {
  if (typeof packedText !== 'string') throw damaged();
  let packed;
  try {
    packed = Uint8Array.from(atob(packedText), (c) => c.charCodeAt(0));
  } catch {
    throw damaged();
  }
  if (packed.length < 4) throw damaged();
  const declared = new DataView(packed.buffer).getInt32(0, true);
  if (declared < 0) throw damaged();
  if (declared > MAX_MODEL_TEXT_BYTES) throw new UnreadableCar('This car is too large to be shown.');
  const text = await inflate(packed.subarray(4), declared);
  let model;
  try {
    model = JSON.parse(new TextDecoder('utf-8', { fatal: true }).decode(text));
  } catch {
    throw damaged();
  }
  return model;
}

/** Inflates with the browser's own gzip reader, stopping as soon as it passes the declared length. */
async function inflate(gzip, declared) {
  const out = new Uint8Array(declared);
  let filled = 0;
  const reader = new Blob([gzip]).stream().pipeThrough(new DecompressionStream('gzip')).getReader();
  try {
    for (;;) {
      const { done, value } = await reader.read();
      if (done) break;
      if (filled + value.length > declared) throw damaged();
      out.set(value, filled);
      filled += value.length;
    }
  } catch (e) {
    if (e instanceof UnreadableCar) throw e;
    throw damaged();
  } finally {
    reader.cancel().catch(() => {});
  }
  if (filled !== declared) throw damaged();
  return out;
}

const isObject = (v) => v !== null && typeof v === 'object' && !Array.isArray(v);
const number = (v) => (typeof v === 'number' && Number.isFinite(v) ? v : 0);

function vector(v, names) {
  if (v === undefined || v === null) return null;
  if (!isObject(v)) throw damaged();
  return Object.fromEntries(names.map((n) => [n, number(v[n])]));
}

function checkModel(model) {
  if (!isObject(model)) throw damaged();
  const items = model.items ?? [];
  if (!Array.isArray(items)) throw damaged();
  if (items.length > MAX_PARTS) throw new UnreadableCar(`This car has more than ${MAX_PARTS} parts and cannot be shown.`);
  if (items.length < MIN_PARTS) throw new UnreadableCar('This car has no parts.');
  return {
    items: items.map((item) => {
      if (!isObject(item)) throw damaged();
      return {
        itemId: typeof item.itemId === 'string' ? item.itemId : '',
        position: vector(item.position, ['x', 'y', 'z']),
        rotation: vector(item.rotation, ['x', 'y', 'z', 'w']),
      };
    }),
  };
}
