// The public, read-only endpoints of the gallery service. Nothing here can change data.

/** A failed read, with a sentence the page can show. */
export class GalleryUnavailable extends Error {}

async function read(path) {
  let response;
  try {
    response = await fetch(path, { headers: { Accept: 'application/json' } });
  } catch {
    throw new GalleryUnavailable('The gallery cannot be reached. Check your connection and try again.');
  }
  let body = null;
  try {
    body = await response.json();
  } catch {
    // An answer that is not JSON is handled as a failure below.
  }
  if (response.ok && body) return body;
  if (body?.Error === 'ItemNotFound') return null;
  if (body?.Error === 'RateLimited') {
    const wait = response.headers.get('Retry-After') ?? 'a few';
    throw new GalleryUnavailable(`The gallery is busy. Try again in ${wait} seconds.`);
  }
  throw new GalleryUnavailable('The gallery could not answer. Try again shortly.');
}

/** One page of cars in the order 'recent' or 'top': { Items, ContinuationToken }. */
export function listCars(order, token, count = 12) {
  const query = new URLSearchParams({ order, count: String(count) });
  if (token) query.set('token', token);
  return read(`/public/cars?${query}`);
}
